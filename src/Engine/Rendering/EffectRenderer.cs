using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// Base of trails and particles: geometry built afresh each frame and drawn among the screen canvases by
/// <see cref="SortingOrder"/>. At an equal order it draws over the canvas; one lower puts it behind.
/// Inside a canvas its world space is screen pixels; elsewhere the main camera projects it.
/// </summary>
public abstract class EffectRenderer : Component
{
    public int SortingOrder { get; set; }

    /// <summary>Draws with this material's shader; null draws with the default shading.</summary>
    public Material? Material { get; set; }

    /// <summary>The picture each piece shows; null draws plain colour.</summary>
    public Sprite? Sprite { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Premultiplied;

    internal int EnableSequence { get; set; }

    /// <summary>Adds this frame's geometry; <paramref name="toScreen"/> maps world points to screen pixels.</summary>
    internal abstract void Emit(DrawList list, in ScreenProjection toScreen);

    internal ScreenProjection Projection()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
                return default;
        }
        return new ScreenProjection(DrawSystem.Of(Runtime.Current).MainCamera);
    }

    protected override void OnEnable() => DrawSystem.Of(Runtime.Current).Register(this);

    protected override void OnDisable() => DrawSystem.Of(Runtime.Current).Unregister(this);
}

/// <summary>World to screen: through a camera, or unchanged for screen canvases.</summary>
internal readonly struct ScreenProjection(Camera? camera)
{
    public Vector2 Map(Vector3 world) => camera == null ? new Vector2(world.X, world.Y) : camera.WorldToScreenPoint(world);
}
