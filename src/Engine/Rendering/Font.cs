namespace QuartzHaven.Engine;

/// <summary>
/// A TrueType font as its file bytes. Glyphs are rasterised on demand by the text system; a font may name
/// fallbacks for characters it lacks.
/// </summary>
public sealed class Font : Asset
{
    public Font(string name, byte[] trueTypeData)
        : base(name) => Data = trueTypeData;

    /// <summary>A font drawn from the pictures of a bitmap font.</summary>
    public Font(string name, BitmapFont bitmap)
        : base(name)
    {
        Data = [];
        Bitmap = bitmap;
    }

    public byte[] Data { get; }

    /// <summary>The pictures of a bitmap font, or null for a TrueType font.</summary>
    public BitmapFont? Bitmap { get; }

    /// <summary>Whether glyphs are rasterised on demand at any size; false for a bitmap font.</summary>
    public bool dynamic => Bitmap == null;

    public List<Font> Fallbacks { get; } = new();
}
