using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// A bar with a handle that shows and sets a position from 0 to 1. <see cref="size"/> is the handle's share
/// of the bar; the handle is placed by its anchors inside its parent (the sliding area). Dragging the handle
/// or pressing the bar beside it moves the value; a scroll view drives and listens to it.
/// </summary>
public sealed class Scrollbar : Component, IPointerDownHandler, IInitializePotentialDragHandler, IBeginDragHandler,
    IDragHandler
{
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    private float barValue;
    private float barSize = 0.2f;
    private int steps;
    private Direction barDirection;
    private UiTransform? handle;
    private Vector2 grabOffset;

    public UiTransform? handleRect
    {
        get => handle;
        set
        {
            handle = value;
            PlaceHandle();
        }
    }

    public Direction direction
    {
        get => barDirection;
        set
        {
            barDirection = value;
            PlaceHandle();
        }
    }

    public float value
    {
        get
        {
            var v = barValue;
            if (steps > 1)
                v = MathF.Round(v * (steps - 1)) / (steps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public float size
    {
        get => barSize;
        set
        {
            barSize = Math.Clamp(value, 0, 1);
            PlaceHandle();
        }
    }

    /// <summary>With 2 or more, the value snaps to that many evenly spaced places.</summary>
    public int numberOfSteps
    {
        get => steps;
        set
        {
            steps = Math.Max(0, value);
            Set(barValue, true);
        }
    }

    public bool interactable { get; set; } = true;

    public WiredEvent<float> onValueChanged { get; } = new();

    public UiTransform UiTransform => (UiTransform)Transform;

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    private int Axis => barDirection is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => barDirection is Direction.RightToLeft or Direction.TopToBottom;

    protected override void OnCreate()
    {
        if (Transform is not Engine.UiTransform)
            SceneObject.AddComponent<UiTransform>();
    }

    private void Set(float input, bool notify)
    {
        var old = value;
        barValue = float.IsNaN(input) ? 0 : Math.Clamp(input, 0, 1);
        PlaceHandle();
        if (notify && old != value)
            onValueChanged.Invoke(value);
    }

    private void PlaceHandle()
    {
        if (handle == null)
            return;
        var start = value * (1 - barSize);
        if (Reversed)
            start = 1 - barSize - start;
        var min = handle.AnchorMin;
        var max = handle.AnchorMax;
        if (Axis == 0)
        {
            min.X = start;
            max.X = start + barSize;
        }
        else
        {
            min.Y = start;
            max.Y = start + barSize;
        }
        handle.AnchorMin = min;
        handle.AnchorMax = max;
    }

    private bool Usable(PointerEventData e) =>
        e.Button == PointerButton.Left && interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Usable(eventData) || handle == null)
            return;
        grabOffset = Vector2.Zero;
        if (handle.ContainsScreenPoint(eventData.Position))
        {
            // Held by the handle: keep the point it was grabbed at under the pointer.
            if (handle.ScreenToLocal(eventData.Position, out var local))
                grabOffset = local - handle.Rect.Center;
            return;
        }
        // A press on the bar beside the handle jumps a page toward the pointer.
        if (!Area().ScreenToLocal(eventData.Position, out var p))
            return;
        var h = HandleInArea();
        var pointer = Axis == 0 ? p.X : p.Y;
        var below = pointer < (Axis == 0 ? h.X : h.Y);
        var step = barSize > 0 ? barSize : 0.1f;
        var towardZero = below != Reversed;
        Set(value + (towardZero ? -step : step), true);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Usable(eventData) || handle == null)
            return;
        var area = Area();
        if (!area.ScreenToLocal(eventData.Position, out var p))
            return;
        var r = area.Rect;
        var handleSize = (Axis == 0 ? r.Width : r.Height) * barSize;
        var travel = (Axis == 0 ? r.Width : r.Height) - handleSize;
        if (travel <= 0)
            return;
        var centre = (Axis == 0 ? p.X - grabOffset.X - r.X : p.Y - grabOffset.Y - r.Y) - handleSize / 2;
        var v = Math.Clamp(centre / travel, 0, 1);
        Set(Reversed ? 1 - v : v, true);
    }

    private UiTransform Area() => handle?.Parent as UiTransform ?? UiTransform;

    private Rect HandleInArea()
    {
        var r = Area().Rect;
        var min = handle!.AnchorMin;
        var max = handle.AnchorMax;
        return Rect.FromMinMax(r.X + r.Width * min.X, r.Y + r.Height * min.Y, r.X + r.Width * max.X, r.Y + r.Height * max.Y);
    }
}
