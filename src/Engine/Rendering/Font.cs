namespace QuartzHaven.Engine;

/// <summary>
/// A TrueType font as its file bytes. Glyphs are rasterised on demand by the text system; a font may name
/// fallbacks for characters it lacks.
/// </summary>
public sealed class Font : Asset
{
    public Font(string name, byte[] trueTypeData)
        : base(name) => Data = trueTypeData;

    public byte[] Data { get; }

    public List<Font> Fallbacks { get; } = new();
}
