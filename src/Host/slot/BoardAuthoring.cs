/*
 * Reads a board's object hierarchy and turns it into the records the slot code works with.
 * ReelChildren finds and parses the reel objects, and CollectReels builds one Reel per row and
 * column from them, using ChildrenOf for the symbols and CellOf for the measurements. CollectLines
 * does the same for win lines, and FillSymbols copies sizes and sprites out of symbol prefabs.
 * Badly named children are logged and skipped, so one of them doesn't stop the rest from being
 * collected.
 */
using System.Globalization;
using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>
/// The naming rules of a board's hierarchy. A reel is a child whose name contains "Reel": what remains is
/// one digit (the column, row 0) or two or more (row, then column). A win line is a child of "lines" whose
/// name contains "line", followed by its number.
/// </summary>
internal static class BoardAuthoring
{
    /// <summary>
    /// This is an iterator: nothing runs, and no error is logged, until a caller enumerates it.
    /// </summary>
    public static IEnumerable<(int Row, int Column, Transform Child)> ReelChildren(Component board, string path)
    {
        var parent = board.Transform.Find(path);
        if (parent == null)
        {
            Log.Error($"{board.GetType().Name} on \"{board.Name}\": there is no \"{path}\" to fill the reels from");
            yield break;
        }
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var name = child.SceneObject.Name;
            if (!name.Contains("Reel", StringComparison.Ordinal))
                continue;
            var rest = name.Replace("Reel", "", StringComparison.Ordinal);
            // "Reel3" leaves "3" and "Reel12" leaves "12"; "Reel" alone or "Reel1a" is rejected.
            // Only the first two characters are checked.
            if (rest.Length == 0 || !char.IsAsciiDigit(rest[0]) || (rest.Length > 1 && !char.IsAsciiDigit(rest[1])))
            {
                Log.Error($"{board.GetType().Name} on \"{board.Name}\": the reel \"{name}\" does not end in its row and column");
                continue;
            }
            // "Reel3" gives row 0, column 3, and "Reel12" gives row 1, column 2. Characters after
            // the second are ignored, so "Reel123" also lands on row 1, column 2. Rows and columns
            // therefore stay within 0 to 9.
            yield return rest.Length == 1 ? (0, rest[0] - '0', child) : (rest[0] - '0', rest[1] - '0', child);
        }
    }

    public static List<Reel> CollectReels(Component board, string path)
    {
        var reels = new List<Reel>();
        foreach (var (row, column, child) in ReelChildren(board, path))
        {
            // Row and column together identify a reel. A later child with the same pair replaces
            // the symbols and back of the first, while the size and width measured from the first
            // stay.
            var known = reels.Find(r => r.row == row && r.column == column);
            if (known != null)
            {
                known.Symbols = ChildrenOf(child);
                known.back = child.SceneObject;
                continue;
            }
            var (size, width) = CellOf(child);
            reels.Add(new Reel
            {
                row = row,
                column = column,
                Symbols = ChildrenOf(child),
                back = child.SceneObject,
                SymbolSizePlusMargin = size,
                Width = width,
            });
        }
        return reels;
    }

    public static List<SceneObject> ChildrenOf(Transform t)
    {
        var list = new List<SceneObject>(t.ChildCount);
        for (var i = 0; i < t.ChildCount; i++)
            list.Add(t.GetChild(i).SceneObject);
        return list;
    }

    /// <summary>The pitch (whole units) and width of a reel's cells: the rectangle of its last child.</summary>
    public static (int Size, float Width) CellOf(Transform reel)
    {
        // A reel with no children, or whose last child has no UiTransform, measures as (0, 0)
        // rather than failing.
        if (reel.ChildCount == 0 || reel.GetChild(reel.ChildCount - 1) is not UiTransform last)
            return (0, 0);
        var size = last.Size;
        // The cast drops the fraction: a height of 120.9 becomes 120, while the width keeps its
        // own.
        return ((int)size.Y, size.X);
    }

    public static void FillSymbols(List<Symbol> symbols)
    {
        var holder = new SceneObject("symbol template reader");
        // Made inactive before any prefab is instantiated under it; the copies exist only to be
        // read, and the finally block destroys the holder even when reading throws.
        holder.SetActive(false);
        try
        {
            for (var i = 0; i < symbols.Count; i++)
            {
                var symbol = symbols[i];
                Log.Info(" FillSymbolsComponentsUtil " + i.ToString(CultureInfo.InvariantCulture) + " ID: " + symbol.symbolID);
                // A symbol without a prefab keeps whatever values it already had.
                if (symbol.prefab == null)
                    continue;
                var o = symbol.prefab.Instantiate(holder.Transform);
                if (o.Transform is UiTransform ui)
                    symbol.sizeDelta = ui.SizeDelta;
                // The sprites are assigned even when the image is missing, which resets them to
                // null. The two sizes are written only when a UiTransform is found, so otherwise
                // the earlier size remains.
                symbol.sprite = o.GetComponent<Image>()?.Sprite;
                symbol.childImageSprite = o.Transform.Find("Image")?.SceneObject.GetComponent<Image>()?.Sprite;
                var image2 = o.Transform.Find("Image2");
                symbol.childImageSprite2 = image2?.SceneObject.GetComponent<Image>()?.Sprite;
                if (image2 is UiTransform ui2)
                    symbol.childImageSprite2_sizeDelta = ui2.SizeDelta;
                symbol.hasDynamicText = o.Transform.Find("Text") != null;
            }
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
    }

    public static List<WinLine> CollectLines(Component board)
    {
        var lines = new List<WinLine>();
        var parent = board.Transform.Find("lines");
        // Unlike a missing reel path, a board without "lines" isn't logged as an error and simply
        // yields an empty list.
        if (parent == null)
            return lines;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).SceneObject;
            var at = child.Name.IndexOf("line", StringComparison.Ordinal);
            if (at < 0)
                continue;
            // Parsing starts just past the four letters of "line", so "winline12" gives 12, while
            // "lines2" leaves "s2" and is rejected.
            if (!int.TryParse(child.Name.AsSpan(at + 4), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                Log.Error($"SlotBoard on \"{board.Name}\": the win line \"{child.Name}\" does not end in its number");
                continue;
            }
            lines.Add(new WinLine { lineID = id, lineObj = child });
        }
        return lines;
    }
}
