using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>Draws the <see cref="BezierSpline"/> on its object as a band of <see cref="Width"/>.</summary>
public sealed class SplineLine : EffectRenderer
{
    private const int MaxPoints = 129;
    private readonly Vector2[] screen = new Vector2[MaxPoints];
    private BezierSpline? spline;

    public float Width { get; set; } = 4;

    public Color Color { get; set; } = Color.White;

    /// <summary>Points sampled along the path, 2 to 129.</summary>
    public int Resolution { get; set; } = 64;


    internal override void Emit(DrawList list, in ScreenProjection toScreen)
    {
        spline ??= GetComponent<BezierSpline>();
        if (spline is not { Count: >= 2 } s)
            return;
        var n = Math.Clamp(Resolution, 2, MaxPoints);
        for (var i = 0; i < n; i++)
            screen[i] = toScreen.Map(s.GetPoint((float)i / (n - 1)));
        list.SetState(Sprite?.Texture, Material, Blend, null);
        Ribbon.Add(list, screen.AsSpan(0, n), Width, DrawSystem.Premultiply(Color, 1));
    }
}
