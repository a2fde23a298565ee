/*
 * Bounds-checks the kerning data in a font's GPOS table by following its nested offsets: lookup
 * list, lookup, pair subtable, then coverage, pair sets or classes. Each nested table's offsets
 * count from its own start, hence the chain of From calls. A read past the end throws a
 * FormatException, which Problem returns as its message; versions, lookup types and formats not
 * handled here are passed over without failing.
 */
namespace QuartzHaven.Engine;

internal static partial class FontCheck
{
    /// <summary>
    /// The pair adjustments of the positioning table, the only lookups the rasteriser reads for kerning:
    /// each one's coverage, pair sets and class tables as far as any pair of glyphs can reach.
    /// </summary>
    private static void Positioning(FontTable gpos)
    {
        if (gpos.U16(0) != 1 || gpos.U16(2) != 0)
            return;
        var lookups = gpos.From(gpos.U16(8), "its lookup list");
        var count = lookups.U16(0);
        for (var i = 0; i < count; i++)
        {
            var lookup = lookups.From(lookups.U16(2 + 2 * i), "a lookup");
            var type = lookup.U16(0);
            var subtables = lookup.U16(4);
            if (type != 2)
                continue;
            for (var s = 0; s < subtables; s++)
                PairAdjustment(lookup.From(lookup.U16(6 + 2 * s), "a pair adjustment"));
        }
    }

    private static void PairAdjustment(FontTable table)
    {
        var format = table.U16(0);
        var furthest = CoverageReach(table.From(table.U16(2), "a coverage table"));
        // Value formats 4 and 0 mean one 16-bit advance for the first glyph and nothing for the
        // second, which fixes the record sizes below.
        if (furthest < 0 || table.U16(4) != 4 || table.U16(6) != 0)
            return;
        if (format == 1)
        {
            var sets = table.U16(8);
            // Runs to the coverage's reach, not the set count: with 2 sets and reach 4, offsets
            // and pair counts 0 to 4 must be readable, but pairs only for 0 and 1.
            for (var index = 0; index <= furthest; index++)
            {
                var set = table.From(table.U16(10 + 2L * index), "a pair set");
                var pairs = set.U16(0);
                if (index < sets)
                    set.Need(2, 4L * pairs, "the pairs of a set");
            }
        }
        else if (format == 2)
        {
            ClassTable(table.From(table.U16(8), "a class table"));
            ClassTable(table.From(table.U16(10), "a class table"));
            // One 2-byte value per class pair: 3 by 4 classes need 24 bytes.
            table.Need(16, 2L * table.U16(12) * table.U16(14), "its class pairs");
        }
    }

    /// <summary>The largest coverage index the table can give a glyph; -1 when it gives none.</summary>
    private static long CoverageReach(FontTable coverage)
    {
        var format = coverage.U16(0);
        var count = coverage.U16(2);
        if (format == 1)
        {
            coverage.Need(4, 2L * count, "its glyphs");
            return count - 1;
        }
        if (format != 2)
            return -1;
        coverage.Need(4, 6L * count, "its glyph ranges");
        long furthest = -1;
        for (var r = 0; r < count; r++)
        {
            int first = coverage.U16(4 + 6 * r), last = coverage.U16(6 + 6 * r);
            // Glyphs 10 to 14 starting at index 3 reach 7; a reversed range covers no glyph.
            if (first <= last)
                furthest = Math.Max(furthest, coverage.U16(8 + 6 * r) + (long)(last - first));
        }
        return furthest;
    }

    private static void ClassTable(FontTable classes)
    {
        switch (classes.U16(0))
        {
            case 1:
                classes.Need(6, 2L * classes.U16(4), "its classes");
                break;
            case 2:
                classes.Need(4, 6L * classes.U16(2), "its class ranges");
                break;
        }
    }
}
