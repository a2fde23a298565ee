/*
 * Turns a number in a range into anchor positions for a fill and a handle, and turns pointer
 * positions back into that number. Property setters for the range, rounding and value go through
 * one Set method, which clamps, stores, redraws and then raises the change event. Pointer presses
 * and drags enter through Follow, which works out a fraction of the rectangle and assigns
 * normalizedValue, so they share that path. Changes to direction, fill or handle redraw without
 * touching the value.
 */
using System.Numerics;

namespace QuartzHaven.Engine;

public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle that grows
/// along <see cref="direction"/> and a handle at its end. The fill and handle are placed by their anchors,
/// so they follow the slider's size. A press or drag on the slider moves the value when it is interactable.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float min;
    private float max = 1;
    private float current;
    private bool whole;
    private SliderDirection dir;
    private UiTransform? fill;
    private UiTransform? handle;

    public WiredEvent<float> onValueChanged { get; } = new();

    public bool interactable { get; set; } = true;

    public float minValue
    {
        get => min;
        set
        {
            min = value;
            // Re-applies the stored value against the new bound, so narrowing the range can move
            // the value and raise onValueChanged.
            Set(current, true);
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            Set(current, true);
        }
    }

    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, true);
        }
    }

    public float value
    {
        get => whole ? MathF.Round(current) : current;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float normalizedValue
    {
        // A range with min above max still works: min 10, max 0 and value 4 give -6 / -10 = 0.6.
        get => max == min ? 0 : Math.Clamp((value - min) / (max - min), 0, 1);
        set => this.value = min + (max - min) * value;
    }

    public SliderDirection direction
    {
        get => dir;
        set
        {
            dir = value;
            UpdateVisuals();
        }
    }

    public UiTransform? fillRect
    {
        get => fill;
        set
        {
            fill = value;
            UpdateVisuals();
        }
    }

    public UiTransform? handleRect
    {
        get => handle;
        set
        {
            handle = value;
            UpdateVisuals();
        }
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        // The bounds are sorted first because Math.Clamp throws when its lower bound exceeds its
        // upper one.
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        var next = Math.Clamp(input, lo, hi);
        if (whole)
            next = MathF.Round(next);
        // An unchanged value still needs a redraw, as the range may have moved: 5 in 0 to 10 sits
        // at 0.5, but at 0.75 once min is -10. No event is raised.
        if (next == current)
        {
            UpdateVisuals();
            return;
        }
        // Stored and drawn before the event, so a listener reads the new value, and one that sets
        // the same value again ends at the equality test.
        current = next;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(next);
    }

    private bool Vertical => dir is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => dir is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var axis = Vertical ? 1 : 0;
        var t = normalizedValue;
        if (fill is { IsDestroyed: false })
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            // A reversed fill keeps its far edge at 1 and moves its near edge: 0.3 spans 0.7 to 1.
            if (Reversed)
                aMin = Set(aMin, axis, 1 - t);
            else
                aMax = Set(aMax, axis, t);
            fill.AnchorMin = aMin;
            fill.AnchorMax = aMax;
        }
        if (handle is { IsDestroyed: false })
        {
            var at = Reversed ? 1 - t : t;
            // Both anchors share one point along the axis and span the full parent across it.
            handle.AnchorMin = Set(Vector2.Zero, axis, at);
            handle.AnchorMax = Set(Vector2.One, axis, at);
        }
    }

    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    protected override void OnCreate()
    {
        // Follow casts Transform to UiTransform unchecked, so one must exist before pointer events
        // arrive.
        if (Transform is not Engine.UiTransform)
            SceneObject.AddComponent<UiTransform>();
    }

    protected override void OnEnable() => UpdateVisuals();

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => Follow(eventData);

    private void Follow(PointerEventData eventData)
    {
        if (!interactable || !CanvasGroup.AllowsInteraction(SceneObject) || eventData.Button != PointerButton.Left)
            return;
        var ui = (UiTransform)Transform;
        if (!ui.ScreenToLocal(eventData.Position, out var local))
            return;
        var r = ui.Rect;
        // At width 200 with left edge -100, a local X of 50 gives 150 / 200 = 0.75, which a
        // reversed slider turns into 0.25. A side without size gives 0 instead of dividing by
        // zero.
        var t = Vertical ? (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height) : (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width);
        normalizedValue = Math.Clamp(Reversed ? 1 - t : t, 0, 1);
    }
}
