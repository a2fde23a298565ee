using System.Globalization;

namespace QuartzHaven.Engine;

internal static partial class FontCheck
{
    /// <summary>
    /// The structures of PostScript outlines that the rasteriser places by the offsets they hold: the header,
    /// the indexes, the top dictionary's charstrings, private dictionary, font dictionaries and font selector.
    /// The rasteriser reads these against a window far larger than the file, bounded only inside each index,
    /// so each must lie inside the table; then every read of a glyph's program, its subroutines included,
    /// stays inside too.
    /// </summary>
    private static void PostScriptOutlines(FontTable cff, int numGlyphs)
    {
        long at = cff.U8(2);
        Index(cff, ref at, "its name index");
        var topDicts = Index(cff, ref at, "its top dictionary index");
        Index(cff, ref at, "its string index");
        Index(cff, ref at, "its global subroutines");
        var top = Dictionary(Item(cff, topDicts, 0));
        Subroutines(cff, top);
        var charStrings = First(top, 17);
        if (First(top, 0x106, 2) != 2 || charStrings == 0)
            throw Fail("its outlines are not of the kind the rasteriser draws");
        var fontDicts = First(top, 0x124);
        if (fontDicts != 0)
        {
            var selector = First(top, 0x125);
            if (selector == 0)
                throw Fail("its outlines name font dictionaries but no selector");
            var dicts = Within(cff, fontDicts, "its font dictionaries");
            var index = Index(cff, ref dicts, "its font dictionaries");
            for (var i = 0; i < index.Count; i++)
                Subroutines(cff, Dictionary(Item(cff, index, i)));
            Selector(cff.From(Within(cff, selector, "its font selector"), "its font selector"), numGlyphs);
        }
        var glyphs = Within(cff, charStrings, "its charstrings");
        Index(cff, ref glyphs, "its charstrings");
    }

    private static long Within(FontTable cff, long offset, string what)
    {
        cff.Need(offset, 1, what);
        return offset;
    }

    /// <summary>An index at <paramref name="at"/>, moved past it: its start and count, all of it inside the table.</summary>
    private static (long Start, int Count, long End) Index(FontTable cff, ref long at, string what)
    {
        var start = at;
        var count = cff.U16(at);
        at += 2;
        if (count == 0)
            return (start, 0, at);
        var size = cff.U8(at++);
        if (size is < 1 or > 4)
            throw Fail(string.Create(CultureInfo.InvariantCulture, $"{what} has offsets of {size} bytes"));
        var last = Offset(cff, at + (long)size * count, size);
        at += (long)size * (count + 1) + last - 1;
        cff.Need(start, at - start, what);
        return (start, count, at);
    }

    private static long Offset(FontTable cff, long at, int size)
    {
        long value = 0;
        for (var i = 0; i < size; i++)
            value = (value << 8) | (uint)cff.U8(at + i);
        return value;
    }

    /// <summary>
    /// The bytes of one item of an index checked by <see cref="Index"/>, as the rasteriser takes them: empty
    /// past its count or when its offsets leave the index.
    /// </summary>
    private static FontTable Item(FontTable cff, (long Start, int Count, long End) index, int item)
    {
        if (item >= index.Count)
            return cff.Slice(0, 0, "an item");
        var size = cff.U8(index.Start + 2);
        var offsets = index.Start + 3;
        long from = Offset(cff, offsets + (long)size * item, size), to = Offset(cff, offsets + (long)size * (item + 1), size);
        var data = offsets + (long)size * (index.Count + 1) - 1;
        return to < from || data + to > index.End ? cff.Slice(0, 0, "an item") : cff.Slice(data + from, to - from, "an item of an index");
    }

    /// <summary>A dictionary's operators with their whole-number operands; the first of each operator counts.</summary>
    private static Dictionary<int, List<long>> Dictionary(FontTable dict)
    {
        var entries = new Dictionary<int, List<long>>();
        var operands = new List<long>();
        long at = 0;
        while (at < dict.Length)
        {
            var b0 = dict.U8(at);
            if (b0 < 28)
            {
                var op = b0 == 12 && at + 1 < dict.Length ? 0x100 | dict.U8(at + 1) : b0;
                at += b0 == 12 ? 2 : 1;
                entries.TryAdd(op, operands);
                operands = new List<long>();
                continue;
            }
            operands.Add(Operand(dict, ref at));
        }
        return entries;
    }

    private static long Operand(FontTable dict, ref long at)
    {
        var b0 = dict.U8(at++);
        if (b0 == 30)
        {
            while (at < dict.Length)
            {
                var v = dict.U8(at++);
                if ((v & 0xF) == 0xF || (v >> 4) == 0xF)
                    break;
            }
            return 0;
        }
        if (b0 is >= 32 and <= 246)
            return b0 - 139;
        if (b0 is >= 247 and <= 250)
            return at < dict.Length ? ((b0 - 247) * 256) + dict.U8(at++) + 108 : 0;
        if (b0 is >= 251 and <= 254)
            return at < dict.Length ? (-(b0 - 251) * 256) - dict.U8(at++) - 108 : 0;
        if (b0 == 28)
        {
            at += 2;
            return at <= dict.Length ? dict.S16(at - 2) : 0;
        }
        if (b0 == 29)
        {
            at += 4;
            return at <= dict.Length ? (int)dict.U32(at - 4) : 0;
        }
        return 0;
    }

    private static long First(Dictionary<int, List<long>> dict, int op, long absent = 0) =>
        dict.TryGetValue(op, out var values) && values.Count > 0 ? values[0] : absent;

    /// <summary>The private dictionary a font dictionary names, and the subroutines it names.</summary>
    private static void Subroutines(FontTable cff, Dictionary<int, List<long>> dict)
    {
        if (!dict.TryGetValue(18, out var place) || place.Count < 2 || place[0] == 0 || place[1] == 0)
            return;
        long size = place[0], offset = place[1];
        cff.Need(offset, size, "its private dictionary");
        var subrs = First(Dictionary(cff.Slice(offset, size, "its private dictionary")), 19);
        if (subrs == 0)
            return;
        var at = Within(cff, offset + subrs, "its subroutines");
        Index(cff, ref at, "its subroutines");
    }

    /// <summary>The font selector, as far as a glyph's lookup reads it.</summary>
    private static void Selector(FontTable selector, int numGlyphs)
    {
        switch (selector.U8(0))
        {
            case 0:
                selector.Need(1, numGlyphs, "its font selector");
                break;
            case 3:
                selector.Need(5, 3L * selector.U16(1), "its font selector's ranges");
                break;
        }
    }
}
