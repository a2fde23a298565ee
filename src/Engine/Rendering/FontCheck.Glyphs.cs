/*
 * Checks a TrueType font's glyph outlines before they are drawn, throwing through Fail or a
 * table's bounds check at the first problem. Glyphs cuts each glyph's bytes out by the location
 * table and has Outline measure them. Composite glyphs return their parts, and once all are
 * gathered, Depth follows those links to catch cycles and deep nesting.
 */
using System.Globalization;

namespace QuartzHaven.Engine;

internal static partial class FontCheck
{
    /// <summary>Components nest no deeper than this; the rasteriser follows them by recursion.</summary>
    private const int MaxComponentDepth = 16;

    /// <summary>Every glyph's place by the location table, and the outline the rasteriser reads there.</summary>
    private static void Glyphs(FontTable loca, FontTable glyf, int locationFormat, int numGlyphs)
    {
        if (locationFormat is not (0 or 1))
            throw Fail(string.Create(CultureInfo.InvariantCulture, $"its glyph location format {locationFormat} is neither 0 nor 1"));
        var wide = locationFormat == 1;
        // One entry more than there are glyphs, because each glyph ends where the next one starts.
        loca.Need(0, (numGlyphs + 1L) * (wide ? 4 : 2), "the place of every glyph");
        // The short format stores half the offset: a stored 50 means byte 100.
        long Place(int glyph) => wide ? loca.U32(4L * glyph) : loca.U16(2L * glyph) * 2L;
        // An entry stays null for empty and simple glyphs, which Depth treats as leaves.
        var components = new List<int>?[numGlyphs];
        for (var g = 0; g < numGlyphs; g++)
        {
            long start = Place(g), end = Place(g + 1);
            if (end < start)
                throw Fail(string.Create(CultureInfo.InvariantCulture, $"its glyph {g} ends before it starts"));
            if (end == start)
                continue;
            var glyph = glyf.Slice(start, end - start, string.Create(CultureInfo.InvariantCulture, $"glyph {g}"));
            components[g] = Outline(glyph);
        }
        var depth = new int[numGlyphs];
        for (var g = 0; g < numGlyphs; g++)
            Depth(g, components, depth, 0);
    }

    /// <summary>A simple outline is read point by point; a composite one gives the glyphs it is made of.</summary>
    private static List<int>? Outline(FontTable glyph)
    {
        var contours = glyph.S16(0);
        glyph.Need(0, 10, "a glyph header");
        if (contours == 0)
            return null;
        if (contours > 0)
        {
            // The last contour's end point is the highest point index: contours ending at 3 and 7
            // have 8 points.
            var points = glyph.U16(10 + 2L * (contours - 1)) + 1;
            long at = 10 + 2L * contours;
            // Steps over the instruction length and the instructions to reach the flags.
            at += 2 + glyph.U16(at);
            long coordinates = 0;
            int flags = 0, repeat = 0;
            for (var i = 0; i < points; i++)
            {
                if (repeat == 0)
                {
                    flags = glyph.U8(at++);
                    // The same flags then hold for that many further points, which have no flag
                    // byte of their own but still add coordinate bytes.
                    if ((flags & 8) != 0)
                        repeat = glyph.U8(at++);
                }
                else
                {
                    repeat--;
                }
                // An x takes one byte when short, none when it repeats the previous value,
                // otherwise two. The next line does the same for y.
                coordinates += (flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2;
                coordinates += (flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2;
            }
            glyph.Need(at, coordinates, "the points of a glyph");
            return null;
        }
        var parts = new List<int>();
        long pos = 10;
        int flag;
        do
        {
            flag = glyph.U16(pos);
            parts.Add(glyph.U16(pos + 2));
            // Flags and glyph index take 4 bytes, the arguments 4 or 2, and the scale 2, 4, 8 or
            // none. Word arguments with a single scale make 4 + 4 + 2 = 10.
            pos += 4 + ((flag & 1) != 0 ? 4 : 2) + ((flag & 8) != 0 ? 2 : (flag & 0x40) != 0 ? 4 : (flag & 0x80) != 0 ? 8 : 0);
            glyph.Need(pos, 0, "a glyph's components");
        }
        while ((flag & 0x20) != 0);
        return parts;
    }

    /// <summary>How deep a glyph's components nest; a glyph that contains itself has no end.</summary>
    private static int Depth(int glyph, List<int>?[] components, int[] depth, int level)
    {
        // 0: not measured; -1: being measured; above 0: the depth plus one.
        if (glyph >= components.Length || components[glyph] == null)
            return 0;
        // Already measured through another glyph, so shared parts are followed only once.
        if (depth[glyph] > 0)
            return depth[glyph] - 1;
        if (depth[glyph] < 0 || level > MaxComponentDepth)
            throw Fail(string.Create(CultureInfo.InvariantCulture, $"its glyph {glyph} is made of itself or nests more than {MaxComponentDepth} deep"));
        // Marked before descending, so meeting this glyph again further down reveals a cycle.
        depth[glyph] = -1;
        var most = 0;
        foreach (var part in components[glyph]!)
            most = Math.Max(most, Depth(part, components, depth, level + 1) + 1);
        // Stored one higher so that zero can mean not measured: a composite of simple glyphs has
        // depth 1 and stores 2.
        depth[glyph] = most + 1;
        return most;
    }
}
