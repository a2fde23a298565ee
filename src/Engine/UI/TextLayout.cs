using System.Numerics;

namespace QuartzHaven.Engine;

public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}

public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}

/// <summary>One character placed by a layout: its face and glyph, its pen position and the line it is on.</summary>
internal struct PlacedGlyph
{
    /// <summary>The TrueType face; null for a character of a bitmap font, whose <see cref="Glyph"/> is the code point.</summary>
    public FontFace? Face;
    public int Glyph;
    public float X;
    public float Advance;
    public int Line;
    public bool IsSpace;
}

/// <summary>
/// Lays a string out in lines: picks each character's face (the font, then its fallbacks, then the
/// engine's default chain), breaks lines at spaces when wrapping (inside a word only when the word alone is
/// too wide), and places the lines by the alignment. Needs no window and keeps its buffers between uses.
/// </summary>
internal sealed class TextLayout
{
    private PlacedGlyph[] glyphs = new PlacedGlyph[64];
    private float[] lineWidths = new float[8];

    public int GlyphCount { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>The widest line, trailing spaces left out.</summary>
    public float Width { get; private set; }

    /// <summary>From the top of the first line to the bottom of the last.</summary>
    public float Height { get; private set; }

    public float Ascent { get; private set; }

    public float LineHeight { get; private set; }

    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, GlyphCount);

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="wrapWidth"/> (no limit when null).</summary>
    public void Run(string text, Font font, int fontSize, float lineSpacing, float? wrapWidth)
    {
        GlyphCount = 0;
        LineCount = 0;
        Width = 0;
        var bitmap = font.Bitmap;
        var scale = bitmap != null ? fontSize / bitmap.Size : 0;
        var primary = bitmap == null ? FontFace.Of(font) : null;
        Ascent = bitmap != null ? bitmap.Ascent * scale : primary!.Ascent(fontSize);
        LineHeight = (bitmap != null ? bitmap.LineHeight * scale : primary!.LineHeight(fontSize)) * lineSpacing;
        var lineStart = 0;
        var lastSpace = -1;
        var pen = 0f;
        FontFace? previousFace = null;
        var previousGlyph = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                codepoint = char.ConvertToUtf32(text[i], text[++i]);
            if (codepoint == '\r')
                continue;
            if (codepoint == '\n')
            {
                EndLine(lineStart, GlyphCount);
                lineStart = GlyphCount;
                lastSpace = -1;
                pen = 0;
                previousFace = null;
                continue;
            }
            FontFace? face = null;
            int glyph;
            float advance;
            if (bitmap != null)
            {
                // A character the pictures lack takes no room.
                glyph = codepoint;
                advance = bitmap.TryGet(codepoint, out var picture) ? picture.Advance * scale : 0;
            }
            else
            {
                (face, glyph) = Resolve(font, codepoint);
                advance = face.Advance(glyph, fontSize);
                if (previousFace == face)
                    pen += face.Kerning(previousGlyph, glyph, fontSize);
            }
            var isSpace = codepoint == ' ' || codepoint == '\t';
            if (wrapWidth is { } limit && !isSpace && pen + advance > limit + 0.01f && GlyphCount > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Move the word after the last space to a new line.
                    EndLine(lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    EndLine(lineStart, GlyphCount);
                    lineStart = GlyphCount;
                }
                var shift = lineStart < GlyphCount ? glyphs[lineStart].X : pen;
                for (var k = lineStart; k < GlyphCount; k++)
                {
                    glyphs[k].X -= shift;
                    glyphs[k].Line = LineCount;
                }
                pen -= shift;
                lastSpace = -1;
            }
            if (GlyphCount == glyphs.Length)
                Array.Resize(ref glyphs, glyphs.Length * 2);
            glyphs[GlyphCount] = new PlacedGlyph { Face = face, Glyph = glyph, X = pen, Advance = advance, Line = LineCount, IsSpace = isSpace };
            if (isSpace)
                lastSpace = GlyphCount;
            GlyphCount++;
            pen += advance;
            previousFace = face;
            previousGlyph = glyph;
        }
        EndLine(lineStart, GlyphCount);
        var descent = bitmap != null ? -(bitmap.LineHeight - bitmap.Ascent) * scale : primary!.Descent(fontSize);
        Height = LineCount == 0 ? 0 : Ascent - descent + (LineCount - 1) * LineHeight;
    }

    private void EndLine(int start, int end)
    {
        var width = 0f;
        for (var k = end - 1; k >= start; k--)
        {
            if (!glyphs[k].IsSpace)
            {
                width = glyphs[k].X + glyphs[k].Advance;
                break;
            }
        }
        if (LineCount == lineWidths.Length)
            Array.Resize(ref lineWidths, lineWidths.Length * 2);
        lineWidths[LineCount++] = width;
        Width = MathF.Max(Width, width);
    }

    private static (FontFace Face, int Glyph) Resolve(Font font, int codepoint)
    {
        var face = FontFace.Of(font);
        var glyph = face.GlyphIndex(codepoint);
        if (glyph != 0)
            return (face, glyph);
        foreach (var fallback in font.Fallbacks)
        {
            if (!fallback.Usable)
                continue;
            var f = FontFace.Of(fallback);
            var g = f.GlyphIndex(codepoint);
            if (g != 0)
                return (f, g);
        }
        var engineDefault = FontLibrary.Default;
        if (engineDefault != null && engineDefault != font)
        {
            var (f, g) = Resolve(engineDefault, codepoint);
            if (g != 0)
                return (f, g);
        }
        return (face, 0);
    }

    /// <summary>The top-left of line <paramref name="line"/>'s box inside <paramref name="rect"/> for the alignment; y is the baseline.</summary>
    public Vector2 LineOrigin(int line, Rect rect, TextAnchor alignment)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - lineWidths[line]) / 2,
            _ => rect.XMax - lineWidths[line],
        };
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + Height) / 2,
            _ => rect.Y + Height,
        };
        return new Vector2(x, top - Ascent - line * LineHeight);
    }
}
