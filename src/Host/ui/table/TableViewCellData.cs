namespace Vorn;

/// <summary>One row of a table view: the scripts' own index and the row's kind (negative for none).</summary>
public sealed class TableViewCellData
{
    // Every change of a row's kind, and every new row, moves this one count. A table keeps where its rows
    // start and compares the count once per layout to learn that a kind may have changed in place, rather
    // than reading every row each frame; a change among another table's rows costs it one rebuild.
    private static int kindEdits;

    private int kind;

    public int cellIndex;

    public TableViewCellData() => Interlocked.Increment(ref kindEdits);

    public TableViewCellData(int cellIndex, int cellType)
        : this()
    {
        this.cellIndex = cellIndex;
        kind = cellType;
    }

    public int cellType
    {
        get => kind;
        set
        {
            if (kind == value)
                return;
            kind = value;
            Interlocked.Increment(ref kindEdits);
        }
    }

    /// <summary>Moves whenever any row's kind may have changed.</summary>
    internal static int KindEdits => Volatile.Read(ref kindEdits);
}
