using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace QuartzHaven.Engine;

/// <summary>
/// Checks that a font file holds what the glyph rasteriser reads, where it reads it. The rasteriser follows
/// the file's offsets and counts without bounds, so a damaged or cut file made it read outside the file and
/// took the process down. Once a font passes, whatever it reads for any character, glyph, size or kerning
/// pair lies inside the table it belongs to.
/// </summary>
internal static partial class FontCheck
{
    /// <summary>Why the font cannot be drawn, or null when it can.</summary>
    public static string? Problem(byte[] data)
    {
        try
        {
            Check(data);
            // Safe to ask now; it still refuses fonts the check lets by, such as outlines of a kind it does not draw.
            return StbTrueTypeSharp.StbTrueType.CreateFont(data, FontStart(data)) == null ? "the rasteriser does not take it" : null;
        }
        catch (FormatException e)
        {
            return e.Message;
        }
    }

    /// <summary>Where the font starts in the file: at 0, or where a collection's first font is.</summary>
    public static int FontStart(byte[] data) =>
        data.AsSpan().StartsWith("ttcf"u8) && data.Length >= 16 ? (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12)), int.MaxValue) : 0;

    private static FormatException Fail(string problem) => new(problem);

    private static void Check(byte[] data)
    {
        if (data.AsSpan().StartsWith("ttcf"u8) && data.Length < 16)
            throw Fail("its collection header is cut short");
        var tables = Directory(data, FontStart(data));
        FontTable Required(string tag) => tables.TryGetValue(tag, out var t) ? t : throw Fail($"it has no {tag} table");
        var head = Required("head");
        var hhea = Required("hhea");
        var hmtx = Required("hmtx");
        var cmap = Required("cmap");
        head.Need(0, 54, "the font header");
        hhea.Need(0, 36, "the horizontal header");
        var numGlyphs = 0xffff;
        if (tables.TryGetValue("maxp", out var maxp))
            numGlyphs = maxp.U16(4);
        HorizontalMetrics(hmtx, hhea.U16(34), numGlyphs);
        CharacterMap(cmap);
        if (tables.TryGetValue("glyf", out var glyf))
            Glyphs(Required("loca"), glyf, head.U16(50), numGlyphs);
        else
            PostScriptOutlines(Required("CFF "), numGlyphs);
        if (tables.TryGetValue("GPOS", out var gpos))
            Positioning(gpos);
        else if (tables.TryGetValue("kern", out var kern))
            Kerning(kern);
    }

    /// <summary>
    /// The tables of the font, the first of each name as the rasteriser takes it. Each must lie inside the
    /// file; a table's offset counts from the start of the file, in a collection too.
    /// </summary>
    private static Dictionary<string, FontTable> Directory(byte[] data, int font)
    {
        if ((long)font + 12 > data.Length)
            throw Fail("its header is cut short");
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(font + 4));
        if (font + 12 + 16L * count > data.Length)
        {
            throw Fail(string.Create(CultureInfo.InvariantCulture,
                $"its table directory lists {count} tables and passes the end of the file ({data.Length} bytes)"));
        }
        var tables = new Dictionary<string, FontTable>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var entry = data.AsSpan(font + 12 + 16 * i);
            var tag = Encoding.Latin1.GetString(entry[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            // The rasteriser takes a table at offset 0 for one that is missing, and looks no further for its
            // name; so must the check, or it would pass a font by a table the rasteriser never reads (a
            // positioning table there, and the kerning table it reads instead unchecked).
            if (!seen.Add(tag) || !ReadTags.Contains(tag) || offset == 0)
                continue;
            if (offset + (long)length > data.Length)
            {
                throw Fail(string.Create(CultureInfo.InvariantCulture,
                    $"its {tag.TrimEnd()} table ({length} bytes at {offset}) passes the end of the file ({data.Length} bytes)"));
            }
            tables[tag] = new FontTable(data, tag.TrimEnd(), (int)offset, (int)length);
        }
        return tables;
    }

    /// <summary>The tables the rasteriser reads; others may be anything.</summary>
    private static readonly HashSet<string> ReadTags = new(StringComparer.Ordinal)
    {
        "head", "hhea", "hmtx", "maxp", "cmap", "loca", "glyf", "CFF ", "GPOS", "kern",
    };

    private static void HorizontalMetrics(FontTable hmtx, int longMetrics, int numGlyphs)
    {
        if (longMetrics == 0)
            throw Fail("its horizontal header gives no glyph metrics");
        // Glyphs past the long metrics share the last advance and have a side bearing each.
        var glyphs = Math.Max(numGlyphs, 1);
        hmtx.Need(0, 4L * Math.Min(longMetrics, glyphs) + 2L * Math.Max(0, glyphs - longMetrics), "the metrics of every glyph");
    }

    private static void Kerning(FontTable kern)
    {
        if (kern.U16(2) < 1 || kern.U16(8) != 1)
            return;
        kern.Need(18, 6L * kern.U16(10), "its kerning pairs");
    }
}
