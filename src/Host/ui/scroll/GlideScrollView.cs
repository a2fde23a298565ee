using QuartzHaven.Engine;

namespace GlideScrollView;

/// <summary>
/// Lays a list of data items out as pooled cells along one axis for a scroll position counted in items.
/// Positions handed to the cells are fractions of the viewport: 0 is the start of the visible window, 1 its
/// end. Items may take different lengths (<see cref="GetCellInterval"/>); the pool grows to what one window
/// needs and is never shrunk, and a cell that already shows its item is not refilled.
/// </summary>
public class GlideScrollView<TData, TContext> : Component
    where TContext : class
{
    public float cellInterval;
    public float cellOffset = 0.4f;
    public bool loop;
    public SceneObject? cellBase;
    public Transform? cellContainer;
    public List<GlideScrollViewCell<TData, TContext>> cells = new();
    public float currentPosition;
    public List<TData> cellData = new();
    public TContext? Context;

    // A bad interval would step the layout forward forever; it is reported once per bad spell.
    private bool intervalReported;

    private ScrollPositionController? followed;
    private Action<float>? follow;

    /// <summary>The length of item <paramref name="index"/> in viewport fractions; must be above 0.</summary>
    public virtual float GetCellInterval(int index) => cellInterval;

    /// <summary>
    /// Where the first laid-out cell sits and which item it shows, for a scroll position already multiplied
    /// by the interval (<paramref name="position"/>). NaN when an interval is not above 0.
    /// </summary>
    protected virtual float GetFirstCellPosition(float position, float interval, float offset, out int startIndex)
    {
        var start = offset - interval;
        if (start > position)
        {
            startIndex = -1;
            return start - position;
        }
        var rest = position - start;
        var k = 0;
        while (true)
        {
            var step = GetCellInterval(k);
            if (!IsUsable(step))
            {
                startIndex = int.MinValue;
                return float.NaN;
            }
            if (rest < step)
                break;
            rest -= step;
            k++;
        }
        startIndex = k;
        return interval - rest;
    }

    /// <summary>
    /// Lays the view out (without refilling cells) wherever <paramref name="controller"/> moves. A controller
    /// is wired once, when the view is given it, so a position callback that a script sets on it afterwards
    /// stays, even before the view's first data. The controller it had before lets go of the view, unless a
    /// script has given that one a callback of its own: two controllers would fight over the one position.
    /// </summary>
    protected void FollowController(ScrollPositionController? controller)
    {
        if (controller == followed)
            return;
        if (followed != null && follow != null && ReferenceEquals(followed.onUpdatePosition, follow))
            followed.onUpdatePosition = null;
        followed = controller;
        if (controller == null)
            return;
        follow ??= p => UpdatePosition(p, false);
        controller.OnUpdatePosition(follow);
    }

    protected void UpdateContents(float position) =>
        UpdatePosition(position > 0 ? position : currentPosition, true);

    protected void SetContext(TContext? context)
    {
        Context = context;
        foreach (var cell in cells)
            cell.SetContext(context);
    }

    protected GlideScrollViewCell<TData, TContext>? GetCellByDataIndex(int dataIndex) =>
        cells.Count == 0 ? null : cells[GetCircularIndex(dataIndex, cells.Count)];

    /// <summary><paramref name="index"/> wrapped into [0, <paramref name="maxSize"/>); -1 is the last slot.</summary>
    protected static int GetCircularIndex(int index, int maxSize)
    {
        if (maxSize <= 0)
            return 0;
        return index < 0 ? maxSize - 1 + (index + 1) % maxSize : index % maxSize;
    }

    /// <summary>Lays the cells out for <paramref name="position"/>; with <paramref name="forceUpdateContents"/> every shown cell is refilled.</summary>
    protected void UpdatePosition(float position, bool forceUpdateContents)
    {
        if (!float.IsFinite(position))
            return;
        currentPosition = position;
        var first = GetFirstCellPosition(cellInterval * position, cellInterval, cellOffset, out var k);
        if (!IsUsable(cellInterval) || float.IsNaN(first))
        {
            ReportBadInterval();
            HideFrom(0, k == int.MinValue ? 0 : k);
            return;
        }
        if (first > 1)
        {
            HideFrom(0, k);
            return;
        }

        // Grow the pool to what this window needs; the intervals have to be checked here, since a zero
        // length would keep the window from ever filling.
        var x = first;
        var j = 0;
        do
        {
            if (j >= cells.Count)
            {
                var cell = CreateCell();
                if (cell == null)
                    return;
                cells.Add(cell);
            }
            var step = GetCellInterval(k + j);
            if (!IsUsable(step))
            {
                ReportBadInterval();
                HideFrom(0, k);
                return;
            }
            x += step;
            j++;
        }
        while (x <= 1);
        intervalReported = false;

        x = first;
        j = 0;
        do
        {
            var d = k + j;
            var cell = GetCellByDataIndex(d)!;
            UpdateCell(cell, d, forceUpdateContents);
            if (cell.SceneObject.ActiveSelf)
                cell.UpdatePosition(x);
            x += GetCellInterval(d);
            j++;
        }
        while (x <= 1 && j < cells.Count);
        for (; j < cells.Count; j++)
            GetCellByDataIndex(k + j)!.SetVisible(false);
    }

    private void HideFrom(int from, int k)
    {
        for (var j = from; j < cells.Count; j++)
            GetCellByDataIndex(k + j)!.SetVisible(false);
    }

    private void UpdateCell(GlideScrollViewCell<TData, TContext> cell, int dataIndex, bool force)
    {
        if (loop)
        {
            // A looping view with nothing to loop over shows nothing.
            if (cellData.Count == 0)
            {
                cell.SetVisible(false);
                return;
            }
            dataIndex = GetCircularIndex(dataIndex, cellData.Count);
        }
        else if (dataIndex < 0 || dataIndex > cellData.Count - 1)
        {
            cell.SetVisible(false);
            return;
        }
        if (!force && cell.DataIndex == dataIndex && cell.IsVisible)
            return;
        cell.DataIndex = dataIndex;
        cell.SetVisible(true);
        cell.UpdateContent(cellData[dataIndex]);
    }

    private GlideScrollViewCell<TData, TContext>? CreateCell()
    {
        if (cellBase == null)
        {
            Log.Error($"scroll view \"{Name}\": cellBase is not set, so no cell can be made");
            return null;
        }
        var copy = EngineObject.Instantiate(cellBase, cellContainer ?? Transform);
        var cell = copy.GetComponent<GlideScrollViewCell<TData, TContext>>();
        if (cell == null)
        {
            Log.Error($"scroll view \"{Name}\": cellBase \"{cellBase.Name}\" has no cell component for {typeof(TData).Name}");
            EngineObject.DestroyImmediate(copy);
            cellBase = null;
            return null;
        }
        cell.SetContext(Context);
        cell.SetVisible(false);
        cell.DataIndex = -1;
        return cell;
    }

    private static bool IsUsable(float interval) => interval > 0 && float.IsFinite(interval);

    private void ReportBadInterval()
    {
        if (intervalReported)
            return;
        intervalReported = true;
        Log.Error($"scroll view \"{Name}\": a cell interval is not above 0, so nothing is laid out");
    }
}

public class GlideScrollView<TData> : GlideScrollView<TData, GlideScrollViewNullContext>
{
}
