using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// Turns the list on its object into pages made from one named template: the scripts fill each page as the
/// list makes it and clear the pages before a reset, a swipe ends on the page its direction and speed point
/// to, and the page that becomes nearest is reported.
/// </summary>
public sealed class UIPageView : Component
{
    /// <summary>
    /// How far an unbounded page view reaches each way from page 0. The list needs a count and its items
    /// start at 0, so page 0 sits this many items in; the reach is far beyond any run of swipes, yet keeps
    /// the content's positions small enough for whole-pixel precision.
    /// </summary>
    internal const int UnboundedReach = 1000;

    public int PageCount;
    public string PrefabName = "";
    public Action<ListViewItem, int>? mOnUpdateCellContent;
    public Action<ListViewItem>? mOnClearCellContent;
    public Action<int>? mOnSnapNearestChanged;
    public UILoopListView? m_loopListView;
    public bool isInitialize;

    private readonly List<ListViewItem> clearing = new();
    private readonly Func<ListView, int, ListViewItem?> provideByListIndex;

    // The page shown by the list's item 0; below 0 for an unbounded view.
    private int firstPage;

    // A missing scene part is said once: the list asks for its first page every frame until it has one.
    private string? reportedTemplate;
    private bool reportedNoContent;

    public UIPageView() => provideByListIndex = (list, index) => ProvidePage(list, index + firstPage);

    protected override void OnCreate() => m_loopListView ??= GetComponent<UILoopListView>();

    /// <summary>The list's item that shows page 0.</summary>
    private int PageZero => -firstPage;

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
        var unbounded = PageCount == -1;
        firstPage = unbounded ? -UnboundedReach : 0;
        if (unbounded && PageLength() is { } length)
        {
            // Pages before page 0 are made only as a swipe reaches them; a length guessed wrong would move
            // every later page, the one in view too, as each of them is made.
            m_loopListView.DefaultItemSize = length;
        }
        m_loopListView.Initialize(unbounded ? 2 * UnboundedReach + 1 : Math.Max(0, PageCount), provideByListIndex, PageZero);
        m_loopListView.OnSnapNearestChanged = (_, index) => mOnSnapNearestChanged?.Invoke(index + firstPage);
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
        m_loopListView.ResetList(PageZero);
    }

    public bool IsInitialized() => isInitialize;

    public void MoveToNext() => m_loopListView?.SnapTo(NearestListIndex(m_loopListView) + 1);

    public void MoveToPrevious() => m_loopListView?.SnapTo(NearestListIndex(m_loopListView) - 1);

    public void RefreshAllShownItem() => m_loopListView?.RefreshShownItems();

    public void RefreshAllShownItemWithFirstIndex(int targetIndex) => m_loopListView?.RefreshShownItems(targetIndex - 1 - firstPage);

    public int GetCurNearestItemIndex()
    {
        if (m_loopListView == null)
            return 0;
        var i = NearestListIndex(m_loopListView);
        return i < 0 ? i : i + firstPage;
    }

    /// <summary>
    /// The list's nearest item; before the list's first frame that is the item of page 0 for an unbounded
    /// view, whose -1 would name a page, and -1 for a bounded one.
    /// </summary>
    private int NearestListIndex(ListView list)
    {
        var i = list.NearestSnappedIndex;
        return i < 0 && firstPage < 0 ? PageZero : i;
    }

    /// <summary>The length along the list of a page of the template, when the template has a rectangle.</summary>
    private float? PageLength()
    {
        var list = m_loopListView!;
        var templates = list.Templates;
        for (var i = 0; i < templates.Count; i++)
        {
            if (templates[i].Name != PrefabName || templates[i].Template.Transform is not UiTransform t)
                continue;
            var size = list.arrangement == ListView.Arrangement.Horizontal ? t.Size.X : t.Size.Y;
            return size > 0 ? size + templates[i].Padding : null;
        }
        return null;
    }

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
        var i = NearestListIndex(list);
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
