namespace QuartzHaven.Engine;

/// <summary>
/// Clips everything at and below its object to its rectangle (the screen-aligned bounds of its corners).
/// Nested masks intersect. Clipping is a scissor rectangle on the draw batches, and pointer rays outside it
/// hit nothing below.
/// </summary>
public sealed class RectMask : Component
{
    internal Rect ScreenRect() => ((UiTransform)Transform).WorldBounds();

    protected override void OnCreate()
    {
        if (Transform is not UiTransform)
            SceneObject.AddComponent<UiTransform>();
    }

    internal static Rect Intersect(Rect a, Rect b) =>
        Rect.FromMinMax(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Min(a.XMax, b.XMax)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Min(a.YMax, b.YMax)));
}
