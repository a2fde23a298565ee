using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// A jagged bolt from <see cref="StartPosition"/> to <see cref="EndPosition"/> (world points; screen pixels
/// inside a canvas). Every <see cref="RefreshInterval"/> seconds of game time, and whenever an end moves,
/// its inner points are thrown off the straight line again by up to <see cref="Jaggedness"/> of its length,
/// most in the middle and none at the ends.
/// </summary>
public sealed class LightningLine : EffectRenderer
{
    public const int MaxSegments = 256;
    private readonly Vector3[] points = new Vector3[MaxSegments + 1];
    private readonly Vector2[] screen = new Vector2[MaxSegments + 1];
    private readonly Random random = new(7);
    private Vector3 start;
    private Vector3 end = new(100, 0, 0);
    private int segments = 16;
    private float sinceRefresh;
    private bool stale = true;

    public Vector3 StartPosition
    {
        get => start;
        set
        {
            start = value;
            stale = true;
        }
    }

    public Vector3 EndPosition
    {
        get => end;
        set
        {
            end = value;
            stale = true;
        }
    }

    /// <summary>Straight pieces between the ends, 1 to <see cref="MaxSegments"/>.</summary>
    public int Segments
    {
        get => segments;
        set
        {
            segments = Math.Clamp(value, 1, MaxSegments);
            stale = true;
        }
    }

    public float Jaggedness { get; set; } = 0.12f;

    public float Width { get; set; } = 4;

    public Color Color { get; set; } = new(0.7f, 0.85f, 1f);

    /// <summary>Seconds between new shapes; 0 or less keeps one shape until an end moves.</summary>
    public float RefreshInterval { get; set; } = 0.05f;

    /// <summary>How many shapes the bolt has taken; tests and effects follow its redraws by it.</summary>
    public int Generation { get; private set; }

    public int PointCount => segments + 1;

    /// <summary>A point of the current shape, from the start (0) to the end (<see cref="Segments"/>).</summary>
    public Vector3 GetPoint(int index)
    {
        if (stale)
            Regenerate();
        return points[index];
    }

    /// <summary>Throws a new shape now.</summary>
    public void Regenerate()
    {
        stale = false;
        sinceRefresh = 0;
        Generation++;
        var along = end - start;
        var length = along.Length();
        var flat = new Vector2(along.X, along.Y);
        var side = flat.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-flat.Y, flat.X)) : Vector2.UnitY;
        points[0] = start;
        points[segments] = end;
        for (var i = 1; i < segments; i++)
        {
            var f = (float)i / segments;
            var envelope = MathF.Sin(f * MathF.PI);
            var offset = ((float)random.NextDouble() * 2 - 1) * Jaggedness * length * envelope;
            points[i] = start + along * f + new Vector3(side * offset, 0);
        }
    }

    protected override void OnLateUpdate()
    {
        sinceRefresh += Runtime.Current.Time.DeltaTime;
        if (stale || (RefreshInterval > 0 && sinceRefresh >= RefreshInterval))
            Regenerate();
    }

    internal override void Emit(DrawList list, in ScreenProjection toScreen)
    {
        if (stale)
            Regenerate();
        var n = segments + 1;
        for (var i = 0; i < n; i++)
            screen[i] = toScreen.Map(points[i]);
        list.SetState(Sprite?.Texture, Material, Blend, null);
        Ribbon.Add(list, screen.AsSpan(0, n), Width, DrawSystem.Premultiply(Color, 1));
    }
}
