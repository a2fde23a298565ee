using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// Turns the list on its object into pages made from one named template: the scripts fill each page as the
/// list makes it and clear the pages before a reset, a swipe ends on the page its direction and speed point
/// to, and the page that becomes nearest is reported.
/// </summary>
public sealed class UIPageView : Component
{
    /// <summary>The list's length for an unbounded page view: the list needs a count, the page provider does not.</summary>
    internal const int UnboundedPages = 10_000;

    public int PageCount;
    public string PrefabName = "";
    public Action<ListViewItem, int>? mOnUpdateCellContent;
    public Action<ListViewItem>? mOnClearCellContent;
    public Action<int>? mOnSnapNearestChanged;
    public UILoopListView? m_loopListView;
    public bool isInitialize;

    private readonly List<ListViewItem> clearing = new();

    // A missing scene part is said once: the list asks for its first page every frame until it has one.
    private string? reportedTemplate;
    private bool reportedNoContent;

    protected override void OnCreate() => m_loopListView ??= GetComponent<UILoopListView>();

    /// <summary>Starts the list once; a list whose scroll view has no content is reported and left alone.</summary>
    public void InitialPageView()
    {
        if (m_loopListView == null || isInitialize)
            return;
        if (m_loopListView.ScrollView.content == null)
        {
            if (!reportedNoContent)
                Log.Error($"page view \"{Name}\": the scroll view of its list has no content, so it shows no pages");
            reportedNoContent = true;
            return;
        }
        m_loopListView.Initialize(PageCount == -1 ? UnboundedPages : Math.Max(0, PageCount), ProvidePage);
        m_loopListView.OnSnapNearestChanged = (_, index) => mOnSnapNearestChanged?.Invoke(index);
        m_loopListView.OnEndDragAction = OnSwipeEnded;
        isInitialize = true;
    }

    public void ClearPageView()
    {
        if (m_loopListView == null)
            return;
        if (mOnClearCellContent != null)
        {
            clearing.Clear();
            clearing.AddRange(m_loopListView.ShownItems);
            foreach (var item in clearing)
                mOnClearCellContent(item);
        }
        m_loopListView.ResetList();
    }

    public bool IsInitialized() => isInitialize;

    public void MoveToNext() => m_loopListView?.SnapTo(m_loopListView.NearestSnappedIndex + 1);

    public void MoveToPrevious() => m_loopListView?.SnapTo(m_loopListView.NearestSnappedIndex - 1);

    public void RefreshAllShownItem() => m_loopListView?.RefreshShownItems();

    public void RefreshAllShownItemWithFirstIndex(int targetIndex) => m_loopListView?.RefreshShownItems(targetIndex - 1);

    public int GetCurNearestItemIndex() => m_loopListView?.NearestSnappedIndex ?? 0;

    /// <summary>The page for <paramref name="index"/>, or none outside a bounded view's pages.</summary>
    internal ListViewItem? ProvidePage(ListView list, int index)
    {
        if (PageCount != -1 && (index < 0 || index > PageCount - 1))
            return null;
        if (!HasTemplate(list, PrefabName))
        {
            if (reportedTemplate != PrefabName)
                Log.Error($"page view \"{Name}\": its list has no item template named \"{PrefabName}\", so it shows no pages");
            reportedTemplate = PrefabName;
            return null;
        }
        reportedTemplate = null;
        var item = list.CreateItem(PrefabName);
        mOnUpdateCellContent?.Invoke(item, index);
        return item;
    }

    private static bool HasTemplate(ListView list, string? name)
    {
        var templates = list.Templates;
        for (var i = 0; i < templates.Count; i++)
        {
            if (templates[i].Name == name)
                return true;
        }
        return false;
    }

    /// <summary>The page a swipe ends on: a slow one stays, a fast one goes the way it was thrown.</summary>
    private void OnSwipeEnded(PointerEventData eventData)
    {
        var list = m_loopListView!;
        var v = list.ScrollView.velocity.X;
        var i = list.NearestSnappedIndex;
        if (list.GetShownItem(i) is not { } item)
        {
            list.ClearSnapData();
            return;
        }
        int target;
        if (MathF.Abs(v) < 50)
        {
            target = i;
        }
        else
        {
            var x = list.ItemTopLeftInViewport(item).X;
            target = x switch
            {
                > 0 => v > 0 ? i - 1 : i,
                < 0 => v > 0 ? i : i + 1,
                _ => v > 0 ? i - 1 : i + 1,
            };
        }
        list.SnapTo(target);
    }
}
