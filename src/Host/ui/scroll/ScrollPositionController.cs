using System.Numerics;
using QuartzHaven.Engine;

namespace GlideScrollView;

/// <summary>
/// Turns drags on a viewport into a scroll position counted in data items, and keeps it moving after the
/// release: inertia, an elastic return from past either end, snapping to the nearest item and timed scrolls.
/// Its only output is the position (<see cref="onUpdatePosition"/>) and the item it settles on
/// (<see cref="onItemSelected"/>); the view that listens lays itself out. Time is unscaled throughout, so a
/// paused game still scrolls.
/// </summary>
public partial class ScrollPositionController : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UiTransform? viewport;
    public ScrollDirection directionOfRecognize = ScrollDirection.Vertical;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public float scrollSensitivity = 1;
    public bool inertia = true;
    public float decelerationRate = 0.03f;
    public Snap snap = new(true, 0.5f, 0.3f);
    public float dataCount;
    public float dataCountOffset;
    public float maxOffset = 1000;
    public float lastItemOffset;
    public AutoScrollState autoScrollState = new();
    public Action<float>? onUpdatePosition;
    public Action<int>? onItemSelected;
    public Vector2 pointerStartLocalPosition;
    public float dragStartScrollPosition;
    public float prevScrollPosition;
    public float currentScrollPosition;
    public bool dragging;
    public float velocity;

    // Both ends stay at or past the start: an empty list, or one shorter than its offsets take away, has a
    // range of the one place 0. An end below it would pull a resting list back and forth past 0 for ever.

    /// <summary>The end of the drag range: the last item less the fraction it may stop short.</summary>
    private float DragEnd => MathF.Max(0, dataCount + dataCountOffset - 1 - lastItemOffset);

    /// <summary>The last item.</summary>
    private float ItemEnd => MathF.Max(0, dataCount + dataCountOffset - 1);

    /// <summary>How near its end a slowed elastic return must be to settle there; a return slowed below 0.01 is far nearer.</summary>
    private const float SettleDistance = 0.01f;

    private UiTransform View => viewport ?? (UiTransform)Transform;

    // The selection being told to the script, while its callback runs.
    private bool telling;
    private int toldIndex;

    protected override void OnCreate()
    {
        if (Transform is not UiTransform)
            SceneObject.AddComponent<UiTransform>();
    }

    public void OnUpdatePosition(Action<float> onUpdatePosition) => this.onUpdatePosition = onUpdatePosition;

    public void OnItemSelected(Action<int> onItemSelected) => this.onItemSelected = onItemSelected;

    public void SetDataCount(float dataCount) => this.dataCount = dataCount;

    public void SetDataCountOffset(float dataCountOffset) => this.dataCountOffset = dataCountOffset;

    public void SetLastItemOffset(float lastItemOffset) => this.lastItemOffset = lastItemOffset;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        if (!View.ScreenToLocal(eventData.Position, out var local))
            return;
        pointerStartLocalPosition = local;
        dragStartScrollPosition = currentScrollPosition;
        dragging = true;
        autoScrollState.Reset();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !dragging)
            return;
        if (!View.ScreenToLocal(eventData.Position, out var local))
            return;
        var horizontal = directionOfRecognize == ScrollDirection.Horizontal;
        var delta = horizontal ? -(local.X - pointerStartLocalPosition.X) : local.Y - pointerStartLocalPosition.Y;
        var rect = View.Rect;
        var length = horizontal ? rect.Width : rect.Height;
        if (length <= 0)
            return;
        var position = dragStartScrollPosition + delta / length * scrollSensitivity;
        if (movementType != MovementType.Unrestricted)
        {
            var offset = CalculateOffset(position);
            position += offset;
            if (movementType == MovementType.Elastic && offset != lastItemOffset)
            {
                var limit = MathF.Abs(maxOffset);
                var c = Math.Clamp(offset, -limit, limit);
                position -= RubberDelta(c, scrollSensitivity);
            }
        }
        UpdatePosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        dragging = false;
    }

    /// <summary>Starts a scroll to item <paramref name="index"/> that takes <paramref name="duration"/> seconds; the item is reported at once.</summary>
    public void ScrollTo(int index, float duration)
    {
        autoScrollState.Enable = true;
        autoScrollState.Elastic = false;
        autoScrollState.Duration = duration;
        autoScrollState.StartTime = Time.UnscaledTime;
        var destination = CalculateDestinationIndex(index);
        autoScrollState.EndScrollPosition = WithinRange(destination);
        velocity = 0;
        dragStartScrollPosition = currentScrollPosition;
        ItemSelected(SelectedItem(destination));
    }

    /// <summary>Moves to item <paramref name="index"/> at once, stopping any movement.</summary>
    public void JumpTo(int index)
    {
        autoScrollState.Reset();
        velocity = 0;
        dragging = false;
        var i = CalculateDestinationIndex(index);
        ItemSelected(SelectedItem(i));
        UpdatePosition(WithinRange(i));
    }

    /// <summary>
    /// The item at <paramref name="destination"/>: a looping list's destination lies on the lap it is on,
    /// laps away from its first row, and the script is told of the row itself, as a timed scroll tells it.
    /// </summary>
    private int SelectedItem(int destination) => Round(GetCircularPosition(destination, dataCount + dataCountOffset));

    /// <summary>
    /// Where a scroll or jump to <paramref name="item"/> ends: the last item lies the last-item offset past the
    /// end of the range, and a move that ended there would be pulled back, and the item selected again.
    /// </summary>
    private float WithinRange(int item) => movementType == MovementType.Unrestricted ? item : MathF.Min(item, DragEnd);

    protected override void OnUpdate() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of movement without the pointer: an auto scroll, the elastic return or inertia.</summary>
    internal void Step(float dt)
    {
        var offset = CalculateOffset(currentScrollPosition);
        if (autoScrollState.Enable)
        {
            float position;
            if (autoScrollState.Elastic)
            {
                var end = currentScrollPosition + offset;
                position = ScrollMotion.SmoothDamp(currentScrollPosition, end, ref velocity, elasticity, dt);
                // The return settles on the end it is pulled to, which lies the last-item offset short of the
                // last item: settled anywhere else, the sliver left past that end starts another return (and
                // another selection) on the next frame, for ever. A velocity that only passes through 0 as
                // a fling turns back is no settle.
                if (MathF.Abs(velocity) < 0.01f && MathF.Abs(end - position) < SettleDistance)
                {
                    velocity = 0;
                    position = Math.Clamp(end, 0, ItemEnd);
                    autoScrollState.Reset();
                }
            }
            else
            {
                var alpha = Math.Clamp((Time.UnscaledTime - autoScrollState.StartTime) / MathF.Max(autoScrollState.Duration, float.Epsilon), 0, 1);
                position = dragStartScrollPosition + (autoScrollState.EndScrollPosition - dragStartScrollPosition)
                    * Math.Clamp(EaseInOutCubic(0, 1, alpha), 0, 1);
                if (Approximately(alpha, 1))
                    autoScrollState.Reset();
            }
            UpdatePosition(position);
        }
        else if (!dragging && (!Approximately(offset, 0) || !Approximately(velocity, 0)))
        {
            var position = currentScrollPosition;
            if (movementType == MovementType.Elastic && !Approximately(offset, 0))
            {
                autoScrollState.Reset();
                autoScrollState.Enable = true;
                autoScrollState.Elastic = true;
                ItemSelected(Math.Clamp(Round(position), 0, (int)ItemEnd));
            }
            else if (inertia)
            {
                velocity *= MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(velocity) < 0.001f)
                    velocity = 0;
                position += velocity * dt;
                if (snap.Enable && MathF.Abs(velocity) < snap.VelocityThreshold)
                    ScrollTo(Round(currentScrollPosition), snap.Duration);
            }
            else
            {
                velocity = 0;
            }
            if (!Approximately(velocity, 0))
            {
                if (movementType == MovementType.Clamped)
                {
                    position += CalculateOffset(position);
                    if (Approximately(position, 0) || Approximately(position, ItemEnd))
                    {
                        velocity = 0;
                        ItemSelected(Round(position));
                    }
                }
                UpdatePosition(position);
            }
        }
        // A frame of no time has no speed to measure; the velocity stays as it was.
        if (!autoScrollState.Enable && dragging && inertia && dt > 0)
        {
            var measured = (currentScrollPosition - prevScrollPosition) / dt;
            velocity += (measured - velocity) * Math.Clamp(dt * 10, 0, 1);
        }
        prevScrollPosition = currentScrollPosition;
    }

    private void UpdatePosition(float position)
    {
        currentScrollPosition = position;
        onUpdatePosition?.Invoke(position);
    }

    /// <summary>
    /// Tells the script of the item chosen, except of the one it is being told of already: a callback that
    /// centres on its item (ScrollTo or JumpTo) is told of that item again from inside, without end. A list
    /// without data has no item to tell of; its range still brings it to rest at 0.
    /// </summary>
    private void ItemSelected(int index)
    {
        if (onItemSelected is not { } selected || dataCount <= 0 || (telling && index == toldIndex))
            return;
        var (wasTelling, wasIndex) = (telling, toldIndex);
        (telling, toldIndex) = (true, index);
        try
        {
            selected(index);
        }
        finally
        {
            (telling, toldIndex) = (wasTelling, wasIndex);
        }
    }

    private float CalculateOffset(float position)
    {
        if (movementType == MovementType.Unrestricted)
            return 0;
        if (position < 0)
            return -position;
        var end = DragEnd;
        return position > end ? end - position : 0;
    }

    private int CalculateDestinationIndex(int index) =>
        movementType == MovementType.Unrestricted ? CalculateClosestIndex(index) : Math.Clamp(index, 0, (int)ItemEnd);

    private int CalculateClosestIndex(int index)
    {
        var length = dataCount + dataCountOffset;
        var diff = GetCircularPosition(index, length) - GetCircularPosition(currentScrollPosition, length);
        if (MathF.Abs(diff) > length * 0.5f)
            diff = (diff <= 0 ? 1 : -1) * (length - MathF.Abs(diff));
        return Round(diff + currentScrollPosition);
    }

    /// <summary><paramref name="position"/> wrapped into [0, <paramref name="length"/>); an empty range leaves it as it is.</summary>
    private static float GetCircularPosition(float position, float length)
    {
        if (length <= 0)
            return position;
        return position < 0 ? length - 1 + (position + 1) % length : position % length;
    }

    private static float EaseInOutCubic(float start, float end, float value)
    {
        var v = value * 2;
        var half = (end - start) / 2;
        if (v < 1)
            return half * v * v * v + start;
        v -= 2;
        return half * (v * v * v + 2) + start;
    }

    /// <summary>The rubber resistance of the shared scroll motion; the sign of a zero stretch counts as positive.</summary>
    private static float RubberDelta(float overStretching, float viewSize) => ScrollMotion.RubberDelta(overStretching, viewSize);

    private static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
