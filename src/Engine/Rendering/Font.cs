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

    private bool checkedData;
    private string? problem;

    /// <summary>Why the outlines cannot be drawn, or null; a bundle refuses such a font, but one made from bytes may be one.</summary>
    internal string? Problem
    {
        get
        {
            if (!checkedData)
            {
                problem = Bitmap == null ? FontCheck.Problem(Data) : null;
                checkedData = true;
                if (problem != null)
                    Log.Error($"font \"{Name}\": cannot be drawn, {problem}; its text is drawn with the default font");
            }
            return problem;
        }
    }

    internal bool Usable => Problem == null;

    /// <summary>Marks a font the program brings as drawable without reading it through: it is not content.</summary>
    internal Font Bundled()
    {
        checkedData = true;
        return this;
    }
}
