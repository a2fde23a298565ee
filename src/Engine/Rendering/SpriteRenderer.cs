using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// A sprite in the world, outside any canvas, drawn by every camera. The sprite's pixels become world units
/// through its pixels-per-unit, placed by its pivot. Higher <see cref="SortingOrder"/> draws later (on top);
/// equal orders keep the order in which the renderers were enabled.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public Material? Material { get; set; }

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    internal int EnableSequence { get; set; }

    /// <summary>The sprite's corners in its object's space: lower-left and upper-right.</summary>
    public (Vector2 Min, Vector2 Max) LocalBounds
    {
        get
        {
            if (Sprite is not { } s)
                return default;
            var size = s.Size / s.PixelsPerUnit;
            var min = -s.Pivot * size;
            return (min, min + size);
        }
    }

    protected override void OnEnable() => DrawSystem.Of(Runtime.Current).Register(this);

    protected override void OnDisable() => DrawSystem.Of(Runtime.Current).Unregister(this);
}
