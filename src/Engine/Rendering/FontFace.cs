using StbTrueTypeSharp;

namespace QuartzHaven.Engine;

/// <summary>
/// The parsed outlines of one <see cref="Font"/>: glyph lookup, metrics and rasterising. One face per font
/// is kept for the running engine; parsing a large font file costs milliseconds, looking glyphs up does not.
/// </summary>
internal sealed unsafe class FontFace
{
    private static readonly EngineSlot<Dictionary<Font, FontFace>> faces = new(() => new());
    private readonly StbTrueType.stbtt_fontinfo info;
    private readonly int ascent;
    private readonly int descent;
    private readonly int lineGap;
    private readonly Dictionary<int, int> glyphOfCodepoint = new();

    private FontFace(Font font)
    {
        Font = font;
        // The rasteriser reads wherever the file's offsets point; only a checked font may reach it.
        if (!font.Usable)
            throw new FormatException($"font \"{font.Name}\": {font.Problem}");
        info = StbTrueType.CreateFont(font.Data, FontCheck.FontStart(font.Data))
            ?? throw new FormatException($"font \"{font.Name}\": not a TrueType font");
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
        ascent = a;
        descent = d;
        lineGap = g;
        Id = Interlocked.Increment(ref nextId);
    }

    private static int nextId;

    public Font Font { get; }

    public int Id { get; }

    public static FontFace Of(Font font)
    {
        var map = faces.Value;
        lock (map)
        {
            if (!map.TryGetValue(font, out var face))
                map[font] = face = new FontFace(font);
            return face;
        }
    }

    /// <summary>Pixels per font unit at a size in pixels per em.</summary>
    public float Scale(float pixelSize) => StbTrueType.stbtt_ScaleForMappingEmToPixels(info, pixelSize);

    public float Ascent(float pixelSize) => ascent * Scale(pixelSize);

    /// <summary>Below the baseline; negative.</summary>
    public float Descent(float pixelSize) => descent * Scale(pixelSize);

    public float LineHeight(float pixelSize) => (ascent - descent + lineGap) * Scale(pixelSize);

    /// <summary>The glyph index of a character, 0 when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (!glyphOfCodepoint.TryGetValue(codepoint, out var glyph))
        {
            glyph = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
            // A map may name glyphs the font does not have; their metrics would be read past the table.
            if (glyph >= info.numGlyphs)
                glyph = 0;
            glyphOfCodepoint[codepoint] = glyph;
        }
        return glyph;
    }

    public float Advance(int glyph, float pixelSize)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        return advance * Scale(pixelSize);
    }

    public float Kerning(int left, int right, float pixelSize) =>
        StbTrueType.stbtt_GetGlyphKernAdvance(info, left, right) * Scale(pixelSize);

    /// <summary>The glyph's ink box in pixels relative to the pen on the baseline, y down as the rasteriser has it.</summary>
    public (int X0, int Y0, int X1, int Y1) Box(int glyph, float pixelSize)
    {
        int x0, y0, x1, y1;
        var s = Scale(pixelSize);
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, s, s, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Draws the glyph's coverage into a byte buffer of the box's size.</summary>
    public void Rasterize(int glyph, float pixelSize, byte[] target, int width, int height)
    {
        var s = Scale(pixelSize);
        fixed (byte* p = target)
            StbTrueType.stbtt_MakeGlyphBitmap(info, p, width, height, width, s, s, glyph);
    }
}
