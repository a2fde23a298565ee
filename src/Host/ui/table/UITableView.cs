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
    [Serialized("scrollPositionController")]
    private ScrollPositionController? positionController;

    /// <summary>The controller that drives this view; the view follows it from the moment it is given.</summary>
    public ScrollPositionController? scrollPositionController
    {
        get => positionController;
        set
        {
            positionController = value;
            FollowController(value);
        }
    }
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

    // Where each row starts along the strip, so the first visible row is found by bisection instead of a
    // walk from the first row: a long list costs the same at its end as at its start. Built when first
    // needed after new rows, and again whenever the base interval, the per-kind lengths or a row's kind
    // change, or the list itself is edited, so lengths are as live as a walk's without a walk every frame.
    private double[] rowStarts = [];
    private List<TableViewCellData>? startsRows;
    private List<TableViewCellData>.Enumerator startsWatch;
    private int startsCount = -1;
    private float startsBase;
    private float[] startsLengths = [];
    private int startsKindEdits;

    // Content fills the field before the view is created; a script goes through the property.
    protected override void OnCreate() => FollowController(positionController);

    /// <summary>How far, in base rows, the rows' extra length may lie above a whole number and still count as it: far below a pixel.</summary>
    private const double RangeTolerance = 0.001;

    /// <summary>Lays out <paramref name="data"/> at <paramref name="position"/> and corrects the controller's range for the rows' lengths.</summary>
    public void UpdateData(List<TableViewCellData> data, float position)
    {
        cellData = data ?? new List<TableViewCellData>();
        startsRows = null;
        var baseInterval = GetCellInterval(-1);
        double extra = StartDataCountOffset;
        if (baseInterval > 0)
        {
            for (var i = 0; i < cellData.Count; i++)
                extra += ((double)GetCellInterval(i) - baseInterval) / baseInterval;
        }
        // Lengths such as 0.3 on a base of 0.2 are not exact in floats, so a whole number of base rows can
        // sum to a hair above itself; rounded up as it stands, the range would gain a row that is not there.
        var whole = Math.Ceiling(extra - RangeTolerance);
        if (scrollPositionController is { } controller)
        {
            controller.dataCount = cellData.Count;
            controller.dataCountOffset = (float)whole;
            controller.lastItemOffset = (float)Math.Max(0, whole - extra);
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

    /// <summary>Whether a row's length follows from its kind alone, so that the row starts can be kept.</summary>
    protected virtual bool RowLengthsFollowKinds => true;

    protected override float GetFirstCellPosition(float position, float interval, float offset, out int startIndex)
    {
        if (!RowLengthsFollowKinds || !EnsureRowStarts())
            return base.GetFirstCellPosition(position, interval, offset, out startIndex);
        var start = offset - interval;
        if (start > position)
        {
            startIndex = -1;
            return start - position;
        }
        double rest = position - start;
        var count = cellData.Count;
        var total = rowStarts[count];
        int k;
        if (rest >= total)
        {
            // Past the last row every further step is the base interval.
            var beyond = rest - total;
            var steps = (int)Math.Floor(beyond / cellInterval);
            k = count + steps;
            rest = beyond - steps * (double)cellInterval;
        }
        else
        {
            // The last row whose start is at or before the rest.
            var lo = 0;
            var hi = count - 1;
            while (lo < hi)
            {
                var mid = (lo + hi + 1) >> 1;
                if (rowStarts[mid] <= rest)
                    lo = mid;
                else
                    hi = mid - 1;
            }
            k = lo;
            rest -= rowStarts[k];
        }
        startIndex = k;
        return interval - (float)rest;
    }

    /// <summary>Brings the row starts up to date; false when a length is not above 0, which the walk then reports.</summary>
    private bool EnsureRowStarts()
    {
        var count = cellData.Count;
        var kindEdits = TableViewCellData.KindEdits;
        if (startsRows == cellData && startsCount == count && startsBase == cellInterval && startsKindEdits == kindEdits && SameLengths() && ListUnedited())
            return rowStarts.Length == count + 1;
        startsRows = cellData;
        startsWatch = cellData.GetEnumerator();
        startsCount = count;
        startsBase = cellInterval;
        startsKindEdits = kindEdits;
        if (startsLengths.Length != CellIntervalList.Count)
            startsLengths = new float[CellIntervalList.Count];
        CellIntervalList.CopyTo(startsLengths);
        if (!(cellInterval > 0) || !float.IsFinite(cellInterval))
        {
            rowStarts = [];
            return false;
        }
        if (rowStarts.Length != count + 1)
            rowStarts = new double[count + 1];
        var sum = 0.0;
        for (var i = 0; i < count; i++)
        {
            rowStarts[i] = sum;
            var length = GetCellInterval(i);
            if (!(length > 0) || !float.IsFinite(length))
            {
                rowStarts = [];
                return false;
            }
            sum += length;
        }
        rowStarts[count] = sum;
        return true;
    }

    // A list's enumerator fails once the list has been edited in any way, so a row moved, swapped or removed
    // and added back, which keeps the count and every kind, is still seen without comparing every row. The
    // failure is only met in the frame after such an edit, which rebuilds the starts anyway.
    private bool ListUnedited()
    {
        var probe = startsWatch;
        try
        {
            probe.MoveNext();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private bool SameLengths()
    {
        if (startsLengths.Length != CellIntervalList.Count)
            return false;
        for (var i = 0; i < startsLengths.Length; i++)
        {
            if (startsLengths[i] != CellIntervalList[i])
                return false;
        }
        return true;
    }

    /// <summary>Scrolls the layout (not the controller) from where it is to <paramref name="targetPosition"/> over <paramref name="duration"/> seconds.</summary>
    /// <remarks>For host code only: a script moves the list through its controller, which stays in step with the layout.</remarks>
    [ScriptHidden]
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
}
