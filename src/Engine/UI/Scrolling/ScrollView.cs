using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// A rectangle of content seen through a viewport and moved by dragging, the wheel or code. The content is
/// a child of the viewport (by default the view's own rectangle); its motion comes from a
/// <see cref="ScrollMotion"/>, and scrollbars follow it and move it. Once per frame, after the late updates,
/// the view lets the content coast, keeps the scrollbars in step and reports a changed position through
/// <see cref="onValueChanged"/>. Subclasses change how drags feel through the virtual handlers.
/// </summary>
public class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    public enum ScrollbarVisibility
    {
        Permanent = 0,
        AutoHide = 1,
        AutoHideAndExpandViewport = 2,
    }

    private UiTransform? viewportRect;
    private Scrollbar? horizontalBar;
    private Scrollbar? verticalBar;
    private Rect prevViewBounds;
    private Rect prevContentBounds;
    private Vector2 prevPosition;
    private bool hasPrevData;
    private Vector2 lastFramePosition;
    private bool settingBars;

    /// <summary>Runs at the end of each step; the list view beside the scroll view lays itself out here.</summary>
    internal Action<float>? AfterStep;

    /// <summary>The motion core; a tuned view reads and drives it directly.</summary>
    public ScrollMotion Motion { get; } = new();

    /// <summary>The scrolled rectangle; a child of the viewport.</summary>
    public UiTransform? content { get; set; }

    /// <summary>The visible window; null uses the view's own rectangle.</summary>
    public UiTransform? viewport
    {
        get => viewportRect;
        set => viewportRect = value;
    }

    public bool horizontal
    {
        get => Motion.Horizontal;
        set => Motion.Horizontal = value;
    }

    public bool vertical
    {
        get => Motion.Vertical;
        set => Motion.Vertical = value;
    }

    public MovementType movementType
    {
        get => Motion.MovementType;
        set => Motion.MovementType = value;
    }

    public float elasticity
    {
        get => Motion.Elasticity;
        set => Motion.Elasticity = value;
    }

    public bool inertia
    {
        get => Motion.Inertia;
        set => Motion.Inertia = value;
    }

    public float decelerationRate
    {
        get => Motion.DecelerationRate;
        set => Motion.DecelerationRate = value;
    }

    /// <summary>Content units moved per unit of wheel movement.</summary>
    public float scrollSensitivity { get; set; } = 1;

    public Vector2 velocity
    {
        get => Motion.Velocity;
        set => Motion.Velocity = value;
    }

    public WiredEvent<Vector2> onValueChanged { get; } = new();

    public Scrollbar? horizontalScrollbar
    {
        get => horizontalBar;
        set => SetBar(ref horizontalBar, value, HorizontalBarMoved);
    }

    public Scrollbar? verticalScrollbar
    {
        get => verticalBar;
        set => SetBar(ref verticalBar, value, VerticalBarMoved);
    }

    public ScrollbarVisibility horizontalScrollbarVisibility { get; set; }

    public ScrollbarVisibility verticalScrollbarVisibility { get; set; }

    /// <summary>Gap between the viewport and a scrollbar that expands it when hidden.</summary>
    public float horizontalScrollbarSpacing { get; set; }

    public float verticalScrollbarSpacing { get; set; }

    public bool Dragging => Motion.Dragging;

    public UiTransform ViewRect => viewportRect ?? (UiTransform)Transform;

    public Rect ViewBounds => Motion.ViewBounds;

    public Rect ContentBounds => Motion.ContentBounds;

    /// <summary>Both positions: 0 shows the left or bottom end of the content, 1 the right or top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops the content where it is: no inertia carries on.</summary>
    public void StopMovement() => Motion.Stop();

    protected override void OnCreate()
    {
        if (Transform is not UiTransform)
            SceneObject.AddComponent<UiTransform>();
    }

    protected override void OnEnable()
    {
        ScrollViewSystem.Of(Runtime.Current).Register(this);
        hasPrevData = false;
    }

    protected override void OnDisable()
    {
        ScrollViewSystem.Of(Runtime.Current).Unregister(this);
        Motion.EndDrag();
        Motion.Stop();
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        Motion.Stop();
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content == null)
            return;
        if (!ViewRect.ScreenToLocal(eventData.Position, out var pointer))
            return;
        UpdateBounds();
        Motion.BeginDrag(pointer, content.AnchoredPosition);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !Motion.Dragging || !IsActiveAndEnabled || content == null)
            return;
        if (!ViewRect.ScreenToLocal(eventData.Position, out var pointer))
            return;
        UpdateBounds();
        SetContentPosition(Motion.DragPosition(pointer, content.AnchoredPosition));
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        Motion.EndDrag();
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content == null)
            return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // The wheel turned up shows what is above, so the content moves down.
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content.AnchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped)
            position += Motion.Offset(position - content.AnchoredPosition);
        SetContentPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// The frame step: coast, follow the drag's velocity, keep the bars in step and report a change. Runs after
    /// the late updates, so a position set by a script this frame is reported this frame.
    /// </summary>
    protected internal virtual void Step(float dt)
    {
        if (content == null)
            return;
        UpdateBounds();
        var position = content.AnchoredPosition;
        var next = Motion.Coast(position, dt);
        if (next != position)
        {
            SetContentPosition(next);
            UpdateBounds();
        }
        Motion.TrackDragVelocity(content.AnchoredPosition - lastFramePosition, dt);
        AfterStep?.Invoke(dt);
        ReportChanges();
        lastFramePosition = content.AnchoredPosition;
    }

    /// <summary>Updates bars and listeners when the view, the content or its position changed since the last report.</summary>
    protected void ReportChanges()
    {
        if (content == null)
            return;
        UpdateBounds();
        if (hasPrevData && prevViewBounds == Motion.ViewBounds && prevContentBounds == Motion.ContentBounds
            && prevPosition == content.AnchoredPosition)
            return;
        UpdateScrollbars();
        onValueChanged.Invoke(normalizedPosition);
        UpdateBounds();
        prevViewBounds = Motion.ViewBounds;
        prevContentBounds = Motion.ContentBounds;
        prevPosition = content.AnchoredPosition;
        hasPrevData = true;
    }

    protected void SetContentPosition(Vector2 position)
    {
        if (content == null)
            return;
        if (!horizontal)
            position.X = content.AnchoredPosition.X;
        if (!vertical)
            position.Y = content.AnchoredPosition.Y;
        if (position != content.AnchoredPosition)
            content.AnchoredPosition = position;
    }

    /// <summary>
    /// Measures the view and the content in the viewport's space. Content smaller than the view counts as
    /// the view's size, placed by the content's pivot, so a short list rests where its pivot puts it.
    /// </summary>
    public void UpdateBounds()
    {
        var view = ViewRect;
        var viewBounds = view.Rect;
        Motion.ViewBounds = viewBounds;
        if (content == null)
        {
            Motion.ContentBounds = viewBounds;
            return;
        }
        var c = ContentRectIn(view);
        var pivot = content.Pivot;
        var size = c.Size;
        var center = c.Center;
        var excess = viewBounds.Size - size;
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewBounds.Width;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewBounds.Height;
        }
        Motion.ContentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    private Rect ContentRectIn(UiTransform view)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        var toView = view.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
    }

    private float NormalizedPosition(int axis)
    {
        UpdateBounds();
        var c = Motion.ContentBounds;
        var v = Motion.ViewBounds;
        var (cMin, cSize, vMin, vSize) = axis == 0 ? (c.X, c.Width, v.X, v.Width) : (c.Y, c.Height, v.Y, v.Height);
        var hidden = cSize - vSize;
        if (hidden <= 0.001f)
            return vMin > cMin + 0.001f ? 1 : 0;
        return (vMin - cMin) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content == null || float.IsNaN(value))
            return;
        UpdateBounds();
        var c = Motion.ContentBounds;
        var v = Motion.ViewBounds;
        var (cMin, cSize, vMin, vSize) = axis == 0 ? (c.X, c.Width, v.X, v.Width) : (c.Y, c.Height, v.Y, v.Height);
        var hidden = cSize - vSize;
        var target = vMin - value * hidden;
        var delta = target - cMin;
        if (MathF.Abs(delta) < 0.0001f)
            return;
        var p = content.AnchoredPosition;
        if (axis == 0)
            p.X += delta;
        else
            p.Y += delta;
        content.AnchoredPosition = p;
        UpdateBounds();
    }

    private void SetBar(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        field?.onValueChanged.RemoveListener(listener);
        field = value;
        field?.onValueChanged.AddListener(listener);
    }

    private void HorizontalBarMoved(float value)
    {
        if (!settingBars)
            SetNormalizedPosition(value, 0);
    }

    private void VerticalBarMoved(float value)
    {
        if (!settingBars)
            SetNormalizedPosition(value, 1);
    }

    private void UpdateScrollbars()
    {
        settingBars = true;
        try
        {
            var c = Motion.ContentBounds;
            var v = Motion.ViewBounds;
            if (horizontalBar != null)
            {
                horizontalBar.size = c.Width > 0 ? Math.Clamp((v.Width - MathF.Abs(Motion.Offset(Vector2.Zero).X)) / c.Width, 0, 1) : 1;
                horizontalBar.value = horizontalNormalizedPosition;
            }
            if (verticalBar != null)
            {
                verticalBar.size = c.Height > 0 ? Math.Clamp((v.Height - MathF.Abs(Motion.Offset(Vector2.Zero).Y)) / c.Height, 0, 1) : 1;
                verticalBar.value = verticalNormalizedPosition;
            }
        }
        finally
        {
            settingBars = false;
        }
        UpdateScrollbarVisibility();
    }

    /// <summary>Shows or hides the bars by their modes; a bar that expands the viewport gives its room back when hidden.</summary>
    private void UpdateScrollbarVisibility()
    {
        var c = Motion.ContentBounds;
        var v = Motion.ViewBounds;
        if (horizontalBar != null)
            Show(horizontalBar, horizontalScrollbarVisibility, c.Width > v.Width + 0.01f, 1, horizontalBar.UiTransform.Size.Y + horizontalScrollbarSpacing);
        if (verticalBar != null)
            Show(verticalBar, verticalScrollbarVisibility, c.Height > v.Height + 0.01f, 0, verticalBar.UiTransform.Size.X + verticalScrollbarSpacing);
    }

    private void Show(Scrollbar bar, ScrollbarVisibility mode, bool needed, int axis, float room)
    {
        var visible = mode == ScrollbarVisibility.Permanent || needed;
        if (bar.SceneObject.ActiveSelf != visible)
            bar.SceneObject.SetActive(visible);
        if (mode != ScrollbarVisibility.AutoHideAndExpandViewport || viewportRect == null)
            return;
        // A vertical bar sits at the right edge, a horizontal one at the bottom.
        var shrink = visible ? room : 0;
        if (axis == 0)
            viewportRect.OffsetMax = new Vector2(-shrink, viewportRect.OffsetMax.Y);
        else
            viewportRect.OffsetMin = new Vector2(viewportRect.OffsetMin.X, shrink);
    }
}
