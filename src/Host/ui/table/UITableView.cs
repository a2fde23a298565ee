using GlideScrollView;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// The scripts' general list: rows of several kinds, each kind with its own length and position offset,
/// scrolled by a <see cref="ScrollPositionController"/>. The scripts hand over the rows and fill each visible
/// cell through <see cref="mOnUpdateCellContent"/>. Because rows differ in length, the controller's range is
/// corrected so the last row can still be scrolled to.
/// </summary>
public class UITableView : GlideScrollView<TableViewCellData>
{
    public ScrollPositionController? scrollPositionController;
    public List<float> CellIntervalList = new();
    public List<float> CellOffsetList = new();
    public float StartDataCountOffset;
    public Action<TableViewCellData, UITableViewCell>? mOnUpdateCellContent;
    public Action<int>? mOnUpdateDataCompleted;
    public float TestData;
    public bool bAutoScrolling;
    public float scrollTimer;
    public float scrollStartPosition;
    public float scrollTargetPosition;
    public float scrollDuration;

    private Action<float>? followController;

    protected override void OnCreate() => Wire();

    protected override void OnStart() => Wire();

    /// <summary>Lays out <paramref name="data"/> at <paramref name="position"/> and corrects the controller's range for the rows' lengths.</summary>
    public void UpdateData(List<TableViewCellData> data, float position)
    {
        Wire();
        cellData = data ?? new List<TableViewCellData>();
        var baseInterval = GetCellInterval(-1);
        var extra = StartDataCountOffset;
        if (baseInterval > 0)
        {
            for (var i = 0; i < cellData.Count; i++)
                extra += (GetCellInterval(i) - baseInterval) / baseInterval;
        }
        var whole = MathF.Ceiling(extra);
        if (scrollPositionController is { } controller)
        {
            controller.dataCount = cellData.Count;
            controller.dataCountOffset = whole;
            controller.lastItemOffset = whole - extra;
        }
        UpdatePosition(position, true);
        if (scrollPositionController != null)
            scrollPositionController.currentScrollPosition = position;
        mOnUpdateDataCompleted?.Invoke(1);
    }

    /// <summary>The pooled cell in the slot of row <paramref name="dataIndex"/>; its DataIndex and visibility tell whether it shows that row.</summary>
    public UITableViewCell? GetCellBySequenceId(int dataIndex) => GetCellByDataIndex(dataIndex) as UITableViewCell;

    public void UpdateCellOffset(float offset) => cellOffset = offset;

    public float GetCellOffset(int cellType) =>
        cellType >= 0 && cellType < CellOffsetList.Count ? CellOffsetList[cellType] : 0;

    public override float GetCellInterval(int index)
    {
        if (index < 0 || index >= cellData.Count || cellData[index] is not { cellType: >= 0 } row)
            return cellInterval;
        return row.cellType < CellIntervalList.Count ? CellIntervalList[row.cellType] : cellInterval;
    }

    public float GetTableViewPosition() => currentPosition;

    /// <summary>Scrolls the layout (not the controller) from where it is to <paramref name="targetPosition"/> over <paramref name="duration"/> seconds.</summary>
    public void ScrollToPosition(float targetPosition, float duration)
    {
        scrollStartPosition = currentPosition;
        scrollTargetPosition = targetPosition;
        scrollDuration = duration;
        scrollTimer = 0;
        bAutoScrolling = true;
    }

    protected override void OnUpdate()
    {
        if (!bAutoScrolling)
            return;
        scrollTimer += Time.DeltaTime;
        // A duration of 0 arrives at once.
        var t = scrollDuration > 0 ? Math.Clamp(scrollTimer / scrollDuration, 0, 1) : 1;
        UpdatePosition(scrollStartPosition + (scrollTargetPosition - scrollStartPosition) * t, false);
        if (scrollTimer >= scrollDuration)
            bAutoScrolling = false;
    }

    /// <summary>Lays the rows out at the current position again, without refilling cells that show the same row.</summary>
    protected void Relayout() => UpdatePosition(currentPosition, false);

    private void Wire()
    {
        if (scrollPositionController == null)
            return;
        followController ??= p => UpdatePosition(p, false);
        scrollPositionController.OnUpdatePosition(followController);
    }
}
