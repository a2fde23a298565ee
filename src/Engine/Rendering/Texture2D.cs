using StbImageSharp;

namespace QuartzHaven.Engine;

/// <summary>
/// An image in memory: RGBA bytes, 4 per pixel, with row 0 the top row of the picture.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>The largest side a decoded picture may have; anything larger is refused, not allocated.</summary>
    public const int MaxSide = 8192;

    private byte[] pixels;

    public Texture2D(int width, int height)
        : this("", width, height)
    {
    }

    public Texture2D(string name, int width, int height)
        : base(name, width, height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture of {width}x{height} is out of range (1 to {MaxSide} a side)");
        pixels = new byte[width * height * 4];
    }

    private Texture2D(string name, int width, int height, byte[] rgba)
        : base(name, width, height) => pixels = rgba;

    /// <summary>
    /// Whether the quality settings' texture limit shrinks this picture when drawn; caches that are drawn at
    /// their own pixel size, such as the glyph atlas, keep it off so text stays sharp.
    /// </summary>
    public bool FollowsTextureLimit { get; set; } = true;

    /// <summary>The pixel bytes; after writing into them, call <see cref="Apply"/>.</summary>
    public byte[] Pixels => pixels;

    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        var v = c.ToRgba32();
        pixels[i] = (byte)v;
        pixels[i + 1] = (byte)(v >> 8);
        pixels[i + 2] = (byte)(v >> 16);
        pixels[i + 3] = (byte)(v >> 24);
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
                SetPixel(x, y, c);
        }
        Apply();
    }

    /// <summary>Decodes PNG, JPG or TGA bytes into a new texture; throws <see cref="FormatException"/> on bad data.</summary>
    public static Texture2D Decode(string name, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ImageInfo? info;
        try
        {
            info = ImageInfo.FromStream(new MemoryStream(encoded, false));
        }
        catch (Exception e)
        {
            throw new FormatException($"{name}: not a picture ({e.Message})", e);
        }
        if (info is not { } i || i.Width <= 0 || i.Height <= 0)
            throw new FormatException($"{name}: not a PNG, JPG or TGA picture");
        if (i.Width > MaxSide || i.Height > MaxSide)
            throw new FormatException($"{name}: a picture of {i.Width}x{i.Height} is larger than {MaxSide} a side");
        PictureCheck.Check(name, encoded, i.Width, i.Height);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new FormatException($"{name}: damaged picture ({e.Message})", e);
        }
        return new Texture2D(name, image.Width, image.Height, image.Data);
    }

    /// <summary>Replaces size and pixels with a decoded picture; false (and unchanged) on bad data.</summary>
    public bool LoadImage(byte[] encoded)
    {
        try
        {
            var decoded = Decode(Name, encoded);
            Width = decoded.Width;
            Height = decoded.Height;
            pixels = decoded.pixels;
            Apply();
            return true;
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    public static Texture2D FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{name}: {rgba.Length} bytes do not make {width}x{height} RGBA pixels", nameof(rgba));
        return new Texture2D(name, width, height, rgba);
    }
}
