using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// An image on a slot: a whole sprite, or a region of an atlas texture in pixels from its top-left corner.
/// It is centred on <see cref="offset"/> in the bone's space and turned by <see cref="rotation"/> degrees;
/// a zero <see cref="size"/> takes the picture's own size in pixels.
/// </summary>
public sealed class AttachmentData
{
    public Sprite? sprite;
    public Texture2D? texture;
    public Rect region;
    public Vector2 offset;
    public float rotation;
    public Vector2 size;

    public Texture2D? Texture => sprite?.Texture ?? texture;

    /// <summary>The picture's part in texture coordinates, top-left and lower-right.</summary>
    internal (Vector2 TopLeft, Vector2 BottomRight) Uv()
    {
        var t = Texture;
        if (t == null)
            return (Vector2.Zero, Vector2.One);
        var r = sprite?.Rect ?? (region.Width > 0 && region.Height > 0 ? region : new Rect(0, 0, t.Width, t.Height));
        return (new Vector2(r.X / t.Width, r.Y / t.Height), new Vector2(r.XMax / t.Width, r.YMax / t.Height));
    }

    internal Vector2 DrawnSize()
    {
        if (size.X > 0 && size.Y > 0)
            return size;
        if (sprite != null)
            return sprite.Size;
        if (region.Width > 0 && region.Height > 0)
            return region.Size;
        return texture == null ? Vector2.Zero : new Vector2(texture.Width, texture.Height);
    }
}
