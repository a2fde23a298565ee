namespace QuartzHaven.Engine;

internal static partial class FontCheck
{
    /// <summary>
    /// The character map the rasteriser picks (the last Unicode one listed) and every place its lookup of a
    /// character can read, whatever the character.
    /// </summary>
    private static void CharacterMap(FontTable cmap)
    {
        var records = cmap.U16(2);
        cmap.Need(4, 8L * records, "its encoding records");
        long? chosen = null;
        for (var i = 0; i < records; i++)
        {
            var platform = cmap.U16(4 + 8 * i);
            var encoding = cmap.U16(6 + 8 * i);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                chosen = cmap.U32(8 + 8 * i);
        }
        if (chosen == null)
            throw Fail("it has no Unicode character map");
        var map = cmap.From(chosen.Value, "the Unicode character map");
        switch (map.U16(0))
        {
            case 0:
                map.Need(0, Math.Max(6, map.U16(2)), "a byte map");
                break;
            case 6:
                map.Need(10, 2L * map.U16(8), "a trimmed map");
                break;
            case 4:
                SegmentMap(map);
                break;
            case 12:
            case 13:
                map.Need(16, 12 * map.U32(12), "its groups of characters");
                break;
        }
    }

    /// <summary>
    /// A map of segments, searched by the halving steps its header gives. The furthest that search can go
    /// is where it goes right at every step; every segment up to there is read, and with its glyph array.
    /// </summary>
    private static void SegmentMap(FontTable map)
    {
        var segments = map.U16(6) >> 1;
        var range = map.U16(8) >> 1;
        var steps = map.U16(10);
        var shift = map.U16(12) >> 1;
        const long ends = 14;
        map.Need(ends, 8L * segments + 2, "its segments");
        long search = ends;
        map.Need(search + shift * 2L, 2, "its range shift");
        search += shift * 2L - 2;
        for (var i = 0; i < Math.Min((int)steps, 17); i++)
        {
            range >>= 1;
            map.Need(search + range * 2L, 2, "its search range");
            search += range * 2L;
        }
        var furthest = (search + 2 - ends) >> 1;
        var starts = ends + 2L * segments + 2;
        var offsets = ends + 6L * segments + 2;
        map.Need(offsets + 2 * furthest, 2, "the segment its search can reach");
        for (long item = 0; item <= furthest; item++)
        {
            var first = map.U16(starts + 2 * item);
            var last = map.U16(ends + 2 * item);
            var offset = map.U16(offsets + 2 * item);
            if (offset != 0 && first <= last)
                map.Need(offsets + 2 * item + offset + 2L * (last - first), 2, "the glyphs of a segment");
        }
    }
}
