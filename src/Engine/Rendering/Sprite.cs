using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// A region of a texture drawn as an image. <see cref="Rect"/> is in texture pixels from the top-left corner;
/// <see cref="Border"/> (left, bottom, right, top, in pixels) marks the parts a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
        : base(name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite that covers the whole texture, pivot in the middle.</summary>
    public static Sprite Whole(Texture2D texture, string? name = null, Vector4 border = default) =>
        new(name ?? texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, border);

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    public Vector2 Size => Rect.Size;
}
