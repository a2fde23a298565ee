namespace Vorn;

/// <summary>A table view whose row lengths the scripts compute per row, through one function per row kind.</summary>
public class UITableView_DynamicInterval : UITableView
{
    public Dictionary<int, Func<int, int, float>> mGetCellIntervalAction = new();

    /// <summary>Stores <paramref name="action"/> as the length of rows of kind <paramref name="cell_type"/>, given (row, kind).</summary>
    public void SetCellIntervalGetFunction(int cell_type, Func<int, int, float> action) => mGetCellIntervalAction[cell_type] = action;

    // The scripts' functions may answer differently each time, so the rows are walked.
    protected override bool RowLengthsFollowKinds => false;

    public override float GetCellInterval(int index)
    {
        if (index >= 0 && index < cellData.Count && cellData[index] is { cellType: >= 0 } row
            && mGetCellIntervalAction.TryGetValue(row.cellType, out var length))
            return length(index, row.cellType);
        return base.GetCellInterval(index);
    }

    /// <summary>Lays the rows out again with their new lengths; the controller's range waits for the next data update.</summary>
    public void OnCellIntervalChanged() => Relayout();
}
