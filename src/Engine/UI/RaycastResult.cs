using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// One graphic a pointer ray hit. <see cref="Depth"/> is its place in the drawing order of all canvases (higher
/// is drawn later, so nearer the viewer); results come topmost first.
/// </summary>
public readonly record struct RaycastResult(
    SceneObject? SceneObject,
    Graphic? Graphic,
    Canvas? Canvas,
    int SortingOrder,
    int Depth,
    Vector2 ScreenPosition)
{
    public bool IsValid => SceneObject != null;
}
