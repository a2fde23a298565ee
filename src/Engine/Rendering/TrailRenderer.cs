using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// A ribbon behind a moving object: a point is kept each time the object has moved
/// <see cref="MinVertexDistance"/>, and each point fades from the start to the end width and colour over
/// <see cref="Time"/> seconds of game time. A time of 0 or less shows no trail and keeps no points.
/// </summary>
public sealed class TrailRenderer : EffectRenderer
{
    private const int Capacity = 256;
    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly double[] stamps = new double[Capacity];
    private int first;
    private int count;

    public float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 20;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White with { A = 0 };

    public float MinVertexDistance { get; set; } = 2;

    /// <summary>While false the trail keeps fading but gains no points.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points kept, the object's own place not included.</summary>
    public int PositionCount => count;

    public Vector3 GetPosition(int index) => points[(first + index) % Capacity];

    /// <summary>Forgets every point: the trail starts afresh from where the object is.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected override void OnLateUpdate()
    {
        var now = Runtime.Current.Time.GameTime;
        if (Time <= 0)
        {
            Clear();
            return;
        }
        while (count > 0 && now - stamps[first] > Time)
        {
            first = (first + 1) % Capacity;
            count--;
        }
        if (!Emitting)
            return;
        var here = Transform.Position;
        if (count > 0 && Vector3.Distance(points[(first + count - 1) % Capacity], here) < MinVertexDistance)
            return;
        if (count == Capacity)
        {
            first = (first + 1) % Capacity;
            count--;
        }
        var at = (first + count) % Capacity;
        points[at] = here;
        stamps[at] = now;
        count++;
    }

    internal override void Emit(DrawList list, in ScreenProjection toScreen)
    {
        if (Time <= 0 || count == 0)
            return;
        var now = Runtime.Current.Time.GameTime;
        var (uvMin, uvMax) = ImageMeshes.SpriteUv(Sprite);
        list.SetState(Sprite?.Texture, Material, Blend, null);
        // The newest end sits on the object itself, so the ribbon never lags a frame behind it.
        var head = toScreen.Map(Transform.Position);
        var total = count + 1;
        var prev = head;
        var prevAge = 0f;
        for (var k = 1; k < total; k++)
        {
            var i = (first + count - k) % Capacity;
            var p = toScreen.Map(points[i]);
            var age = Math.Clamp((float)(now - stamps[i]) / Time, 0, 1);
            if (Vector2.DistanceSquared(p, prev) > 1e-6f)
            {
                AddSegment(list, prev, prevAge, p, age, uvMin, uvMax);
                prev = p;
                prevAge = age;
            }
        }
    }

    private void AddSegment(DrawList list, Vector2 a, float ageA, Vector2 b, float ageB, Vector2 uvMin, Vector2 uvMax)
    {
        var along = Vector2.Normalize(b - a);
        var side = new Vector2(-along.Y, along.X);
        var wa = side * (StartWidth + (EndWidth - StartWidth) * ageA) / 2;
        var wb = side * (StartWidth + (EndWidth - StartWidth) * ageB) / 2;
        var ca = DrawSystem.Premultiply(Color.Lerp(StartColor, EndColor, ageA), 1);
        var cb = DrawSystem.Premultiply(Color.Lerp(StartColor, EndColor, ageB), 1);
        var ua = uvMin.X + (uvMax.X - uvMin.X) * ageA;
        var ub = uvMin.X + (uvMax.X - uvMin.X) * ageB;
        list.AddQuad(
            new DrawVertex(a - wa, new Vector2(ua, uvMax.Y), ca),
            new DrawVertex(a + wa, new Vector2(ua, uvMin.Y), ca),
            new DrawVertex(b + wb, new Vector2(ub, uvMin.Y), cb),
            new DrawVertex(b - wb, new Vector2(ub, uvMax.Y), cb));
    }
}
