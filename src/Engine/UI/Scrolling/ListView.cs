using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// A scrolling list of any length that keeps only the items in view (and a margin) as objects. A provider
/// function makes the item for an index, taking a copy of a named template with <see cref="CreateItem"/>,
/// which reuses items that scrolled out. Items may differ in length; a length is estimated until the item
/// is first made. With <see cref="Snap"/> on, the list glides to the item nearest its snap point once a
/// swipe slows down. The list sits beside a <see cref="ScrollView"/> whose content it sizes and fills.
/// </summary>
public class ListView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum Arrangement
    {
        /// <summary>Index 0 at the top, rows downward.</summary>
        Vertical = 0,

        /// <summary>Index 0 at the left, columns to the right.</summary>
        Horizontal = 1,
    }

    private readonly List<ListItemTemplate> templates = new();
    private readonly Dictionary<string, Stack<ListViewItem>> pools = new();
    private readonly List<ListViewItem> shown = new();
    private readonly ItemSizeTable sizes = new();
    private Func<ListView, int, ListViewItem?>? provider;
    private ScrollView? scroll;
    private int firstShown;
    private int snapTarget = -1;
    private bool snapping;
    private int nearest = -1;
    private bool initialized;

    public Arrangement arrangement { get; set; } = Arrangement.Vertical;

    /// <summary>Length assumed for an item that has not been made yet.</summary>
    public float DefaultItemSize { get; set; } = 100;

    /// <summary>Content length kept as objects beyond each end of the viewport.</summary>
    public float Margin { get; set; } = 50;

    public bool Snap { get; set; }

    /// <summary>
    /// The point that snapping lines up, as fractions along the item and along the viewport from their start
    /// (top or left): 0.5 brings centres together, 0 starts.
    /// </summary>
    public Vector2 SnapAnchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Speed below which a released list starts gliding to its nearest item, in content units per second.</summary>
    public float SnapVelocityThreshold { get; set; } = 50;

    /// <summary>Fraction of the remaining way covered per second of the glide; 10 settles in about half a second.</summary>
    public float SnapSpeed { get; set; } = 10;

    /// <summary>Called with the list and the index when the item nearest the snap point changes.</summary>
    public Action<ListView, int>? OnSnapNearestChanged { get; set; }

    /// <summary>Called when a snap glide reaches its item.</summary>
    public Action<ListView, ListViewItem>? OnSnapFinished { get; set; }

    public Action<PointerEventData>? OnEndDragAction { get; set; }

    public IList<ListItemTemplate> Templates => templates;

    /// <summary>The items in view, in index order.</summary>
    public IReadOnlyList<ListViewItem> ShownItems => shown;

    public ScrollView ScrollView => scroll ??= GetComponent<ScrollView>() ?? SceneObject.AddComponent<ScrollView>();

    /// <summary>The index whose item is nearest the snap point; -1 before the first layout.</summary>
    public int NearestSnappedIndex => nearest;

    private bool IsVertical => arrangement == Arrangement.Vertical;

    private UiTransform? Content => ScrollView.content;

    protected override void OnCreate()
    {
        if (Transform is not UiTransform)
            SceneObject.AddComponent<UiTransform>();
    }

    protected override void OnEnable() => ScrollView.AfterStep = Step;

    protected override void OnDisable()
    {
        if (scroll != null && scroll.AfterStep == Step)
            scroll.AfterStep = null;
    }

    /// <summary>Starts the list with <paramref name="itemCount"/> items made by <paramref name="itemProvider"/>, scrolled to the start.</summary>
    public void Initialize(int itemCount, Func<ListView, int, ListViewItem?> itemProvider) => Initialize(itemCount, itemProvider, 0);

    /// <summary>
    /// Starts the list with <paramref name="itemCount"/> items made by <paramref name="itemProvider"/>, with item
    /// <paramref name="firstIndex"/> at the start of the view; the items before it are not made until they come into view.
    /// </summary>
    public void Initialize(int itemCount, Func<ListView, int, ListViewItem?> itemProvider, int firstIndex)
    {
        ArgumentNullException.ThrowIfNull(itemProvider);
        if (itemCount < 0)
            throw new ArgumentOutOfRangeException(nameof(itemCount), $"list \"{Name}\": an item count of {itemCount} is below 0");
        if (Content == null)
            throw new InvalidOperationException($"list \"{Name}\": its scroll view has no content");
        provider = itemProvider;
        ScrollView.horizontal = !IsVertical;
        ScrollView.vertical = IsVertical;
        PrepareContent();
        RecycleAll();
        sizes.Reset(itemCount, DefaultItemSize);
        initialized = true;
        ResizeContent();
        SetScrollDistance(StartDistance(firstIndex));
        Layout();
    }

    /// <summary>Changes the number of items, keeping the scroll distance (within the new length).</summary>
    public void SetItemCount(int itemCount)
    {
        if (!initialized)
            return;
        var distance = ScrollDistance();
        RecycleAll();
        sizes.Reset(Math.Max(0, itemCount), DefaultItemSize);
        ResizeContent();
        SetScrollDistance(Math.Min(distance, MathF.Max(0, sizes.Total - ViewLength())));
        Layout();
    }

    /// <summary>An item copied from the template named <paramref name="templateName"/>, from the pool when one waits there.</summary>
    public ListViewItem CreateItem(string templateName)
    {
        if (pools.TryGetValue(templateName, out var pool) && pool.Count > 0)
        {
            var reused = pool.Pop();
            reused.SceneObject.SetActive(true);
            return reused;
        }
        var template = FindTemplate(templateName)
            ?? throw new ArgumentException($"list \"{Name}\" has no item template named \"{templateName}\"", nameof(templateName));
        var copy = EngineObject.Instantiate(template.Template, Content);
        copy.SetActive(true);
        var item = copy.GetComponent<ListViewItem>() ?? copy.AddComponent<ListViewItem>();
        item.TemplateName = templateName;
        item.ListView = this;
        return item;
    }

    /// <summary>Makes every shown item again through the provider, at the same scroll distance.</summary>
    public void RefreshShownItems()
    {
        if (!initialized)
            return;
        RecycleAll();
        Layout();
    }

    /// <summary>Makes the shown items again, with <paramref name="firstIndex"/> at the start of the view.</summary>
    public void RefreshShownItems(int firstIndex)
    {
        if (!initialized)
            return;
        RecycleAll();
        JumpTo(firstIndex);
    }

    /// <summary>Puts item <paramref name="index"/> at the start of the view, <paramref name="offset"/> units in.</summary>
    public void JumpTo(int index, float offset = 0)
    {
        if (!initialized || sizes.Count == 0)
            return;
        index = Math.Clamp(index, 0, sizes.Count - 1);
        ScrollView.StopMovement();
        ClearSnapData();
        var limit = MathF.Max(0, sizes.Total - ViewLength());
        SetScrollDistance(Math.Clamp(sizes.Start(index) - offset, 0, limit));
        Layout();
    }

    /// <summary>Sends every item back to the pool and the list back to its start; the provider and count stay.</summary>
    public void ResetList() => ResetList(0);

    /// <summary>Sends every item back to the pool and the list back to item <paramref name="firstIndex"/>; the provider and count stay.</summary>
    public void ResetList(int firstIndex)
    {
        RecycleAll();
        ClearSnapData();
        nearest = -1;
        if (initialized)
        {
            SetScrollDistance(StartDistance(firstIndex));
            Layout();
        }
    }

    /// <summary>The scroll distance that puts item <paramref name="index"/> (clamped to the list) at the start of the view, within the scroll range.</summary>
    private float StartDistance(int index)
    {
        if (index <= 0 || sizes.Count == 0)
            return 0;
        var limit = MathF.Max(0, sizes.Total - ViewLength());
        return Math.Clamp(sizes.Start(Math.Min(index, sizes.Count - 1)), 0, limit);
    }

    /// <summary>The shown item for <paramref name="index"/>, or null when it is out of view.</summary>
    public ListViewItem? GetShownItem(int index)
    {
        var k = index - firstShown;
        return k >= 0 && k < shown.Count ? shown[k] : null;
    }

    /// <summary>The item's top-left corner relative to the viewport's top-left corner, y up.</summary>
    public Vector2 ItemTopLeftInViewport(ListViewItem item)
    {
        var view = ScrollView.ViewRect;
        var r = item.UiTransform.Rect;
        var world = item.Transform.TransformPoint(new Vector3(r.X, r.YMax, 0));
        var local = view.InverseTransformPoint(world);
        var v = view.Rect;
        return new Vector2(local.X - v.X, local.Y - v.YMax);
    }

    /// <summary>Glides to item <paramref name="index"/> (clamped to the list), whatever the list's speed.</summary>
    public void SnapTo(int index)
    {
        if (sizes.Count == 0)
            return;
        snapTarget = Math.Clamp(index, 0, sizes.Count - 1);
        snapping = true;
        ScrollView.StopMovement();
    }

    /// <summary>Forgets a pending or running snap glide.</summary>
    public void ClearSnapData()
    {
        snapTarget = -1;
        snapping = false;
    }

    public virtual void OnBeginDrag(PointerEventData eventData) => ClearSnapData();

    public virtual void OnDrag(PointerEventData eventData)
    {
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        if (Snap)
            snapping = true;
        OnEndDragAction?.Invoke(eventData);
    }

    private ListItemTemplate? FindTemplate(string name)
    {
        foreach (var t in templates)
        {
            if (t.Name == name)
                return t;
        }
        return null;
    }

    /// <summary>Anchors the content at the start edge of the viewport, stretched across it.</summary>
    private void PrepareContent()
    {
        var c = Content!;
        if (IsVertical)
        {
            c.AnchorMin = new Vector2(0, 1);
            c.AnchorMax = new Vector2(1, 1);
            c.Pivot = new Vector2(0.5f, 1);
        }
        else
        {
            c.AnchorMin = new Vector2(0, 0);
            c.AnchorMax = new Vector2(0, 1);
            c.Pivot = new Vector2(0, 0.5f);
        }
        c.AnchoredPosition = Vector2.Zero;
    }

    private void ResizeContent()
    {
        var c = Content!;
        var length = sizes.Total;
        c.SizeDelta = IsVertical ? new Vector2(0, length) : new Vector2(length, 0);
    }

    private float ViewLength()
    {
        var r = ScrollView.ViewRect.Rect;
        return IsVertical ? r.Height : r.Width;
    }

    /// <summary>How far the content has scrolled from its start: up for a vertical list, left for a horizontal one.</summary>
    private float ScrollDistance()
    {
        var p = Content!.AnchoredPosition;
        return IsVertical ? p.Y : -p.X;
    }

    private void SetScrollDistance(float distance)
    {
        var c = Content!;
        var p = c.AnchoredPosition;
        var next = IsVertical ? new Vector2(p.X, distance) : new Vector2(-distance, p.Y);
        if (next != p)
            c.AnchoredPosition = next;
    }

    private void Step(float dt)
    {
        if (!initialized || Content == null)
            return;
        Layout();
        UpdateNearest();
        if (snapping && !ScrollView.Dragging)
            Glide(dt);
    }

    private void Glide(float dt)
    {
        var v = ScrollView.velocity;
        var speed = MathF.Abs(IsVertical ? v.Y : v.X);
        if (snapTarget < 0)
        {
            if (speed > SnapVelocityThreshold)
                return;
            snapTarget = nearest;
        }
        if (snapTarget < 0)
            return;
        ScrollView.StopMovement();
        var target = SnapDistance(snapTarget);
        var current = ScrollDistance();
        var next = current + (target - current) * Math.Clamp(SnapSpeed * dt, 0, 1);
        if (MathF.Abs(target - next) < 0.5f)
        {
            next = target;
            var reached = snapTarget;
            ClearSnapData();
            SetScrollDistance(next);
            Layout();
            if (GetShownItem(reached) is { } item)
                OnSnapFinished?.Invoke(this, item);
            return;
        }
        SetScrollDistance(next);
        Layout();
    }

    /// <summary>The scroll distance that brings item <paramref name="index"/>'s snap point to the viewport's, within the scroll range.</summary>
    private float SnapDistance(int index)
    {
        var anchor = IsVertical ? SnapAnchor.Y : SnapAnchor.X;
        var distance = SnapPoint(index, anchor) - ViewLength() * anchor;
        return Math.Clamp(distance, 0, MathF.Max(0, sizes.Total - ViewLength()));
    }

    private float SnapPoint(int index, float anchor) => sizes.Start(index) + ItemLength(index) * anchor;

    private float ItemLength(int index)
    {
        var entry = sizes[index];
        var item = GetShownItem(index);
        var padding = item != null ? FindTemplate(item.TemplateName)?.Padding ?? 0 : 0;
        return entry - padding;
    }

    private void UpdateNearest()
    {
        if (sizes.Count == 0)
            return;
        var anchor = IsVertical ? SnapAnchor.Y : SnapAnchor.X;
        var point = ScrollDistance() + ViewLength() * anchor;
        var index = sizes.IndexAt(point);
        // The neighbour wins when its snap point is nearer the viewport's.
        var own = SnapPoint(index, anchor);
        if (point < own && index > 0 && own - point > point - SnapPoint(index - 1, anchor))
            index--;
        else if (point > own && index + 1 < sizes.Count && point - own > SnapPoint(index + 1, anchor) - point)
            index++;
        if (index == nearest)
            return;
        nearest = index;
        OnSnapNearestChanged?.Invoke(this, index);
    }

    /// <summary>
    /// Brings the shown items in line with the scroll distance: items that left the window (view plus
    /// margin) go back to their pools, newly reached indices are made by the provider, and every shown item
    /// is placed at its start. Measured lengths replace estimates as items are made.
    /// </summary>
    private void Layout()
    {
        if (!initialized || provider == null || Content == null)
            return;
        var count = sizes.Count;
        var distance = ScrollDistance();
        var from = distance - Margin;
        var to = distance + ViewLength() + Margin;
        var first = count == 0 ? 0 : sizes.IndexAt(from);
        var last = count == 0 ? -1 : sizes.IndexAt(to);
        if (last >= count)
            last = count - 1;

        // Drop from both ends what left the window.
        while (shown.Count > 0 && (firstShown < first || firstShown > last))
        {
            Recycle(shown[0]);
            shown.RemoveAt(0);
            firstShown++;
        }
        while (shown.Count > 0 && firstShown + shown.Count - 1 > last)
        {
            Recycle(shown[^1]);
            shown.RemoveAt(shown.Count - 1);
        }
        if (shown.Count == 0)
            firstShown = first;

        var changed = false;
        // Earlier indices go in front, later ones at the back.
        while (firstShown > first)
        {
            var item = Make(firstShown - 1, ref changed);
            if (item == null)
                break;
            shown.Insert(0, item);
            firstShown--;
        }
        while (firstShown + shown.Count <= last)
        {
            var item = Make(firstShown + shown.Count, ref changed);
            if (item == null)
                break;
            shown.Add(item);
        }
        if (changed)
            ResizeContent();
        for (var k = 0; k < shown.Count; k++)
            Place(shown[k], firstShown + k);
    }

    private ListViewItem? Make(int index, ref bool changed)
    {
        var item = provider!(this, index);
        if (item == null)
            return null;
        item.ItemIndex = index;
        item.ListView = this;
        var t = item.UiTransform;
        if (t.Parent != Content)
            t.SetParent(Content, false);
        var padding = FindTemplate(item.TemplateName)?.Padding ?? 0;
        var length = (IsVertical ? t.Size.Y : t.Size.X) + padding;
        if (length != sizes[index])
        {
            sizes.Set(index, length);
            changed = true;
        }
        return item;
    }

    private void Place(ListViewItem item, int index)
    {
        var t = item.UiTransform;
        var start = sizes.Start(index);
        if (IsVertical)
        {
            SetIfChanged(t, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -start));
        }
        else
        {
            SetIfChanged(t, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(start, 0));
        }
    }

    private static void SetIfChanged(UiTransform t, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        if (t.AnchorMin != anchor || t.AnchorMax != anchor)
        {
            t.AnchorMin = anchor;
            t.AnchorMax = anchor;
        }
        // A pivot change moves the anchored position's meaning, so it comes first.
        if (t.Pivot != pivot)
            t.Pivot = pivot;
        if (t.AnchoredPosition != position)
            t.AnchoredPosition = position;
    }

    private void Recycle(ListViewItem item)
    {
        item.ItemIndex = -1;
        item.SceneObject.SetActive(false);
        if (!pools.TryGetValue(item.TemplateName, out var pool))
            pools[item.TemplateName] = pool = new Stack<ListViewItem>();
        pool.Push(item);
    }

    private void RecycleAll()
    {
        foreach (var item in shown)
            Recycle(item);
        shown.Clear();
        firstShown = 0;
    }
}
