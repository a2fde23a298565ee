namespace Vorn;

/// <summary>One row of a table view: the scripts' own index and the row's kind (negative for none).</summary>
public sealed class TableViewCellData
{
    public int cellIndex;
    public int cellType;

    public TableViewCellData()
    {
    }

    public TableViewCellData(int cellIndex, int cellType)
    {
        this.cellIndex = cellIndex;
        this.cellType = cellType;
    }
}
