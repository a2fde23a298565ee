using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// Turns the frame's raw pointer events into UI events, in the input phase. Pointers behave as touches, the
/// mouse included: a press enters the objects under it, a release leaves them. A click is a press and a
/// release on the same handler; once the pointer moves <see cref="DragThreshold"/> pixels from the press, the
/// drag handler under the press gets begin-drag, then drag on every move, and at the release end-drag, while
/// the object under the release gets the drop.
/// </summary>
public sealed class EventSystem
{
    private static readonly EngineSlot<EventSystem> slot = new(() => new EventSystem());
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly List<RaycastResult> rayResults = new();
    private Runtime? runtime;

    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public readonly List<SceneObject> Hovered = new();
    }

    private EventSystem()
    {
    }

    public static EventSystem Of(Runtime runtime)
    {
        var system = slot.Of(runtime);
        if (system.runtime == null)
        {
            system.runtime = runtime;
            runtime.AddSystem(FramePhase.Input, system.Process);
        }
        return system;
    }

    public static EventSystem Current => Of(Runtime.Current);

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>Two clicks closer than this many seconds count as one double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>False ignores all pointer input (a modal state of the host may turn it off).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Every UI graphic under the event's position, topmost first; relays use it to look below themselves.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results) =>
        DrawSystem.Of(runtime!).Raycast(data.Position, results);

    private void Process()
    {
        if (!Enabled)
            return;
        var events = runtime!.Input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    Press(State(e.PointerId), e.Position);
                    break;
                case InputEventKind.PointerMove:
                    Move(State(e.PointerId), e.Position);
                    break;
                case InputEventKind.PointerUp:
                    Release(State(e.PointerId), e.Position);
                    break;
                case InputEventKind.Wheel:
                    Wheel(State(e.PointerId), e.Position, e.Delta);
                    break;
            }
        }
    }

    private PointerState State(int id)
    {
        if (!pointers.TryGetValue(id, out var state))
        {
            pointers[id] = state = new PointerState();
            state.Data.PointerId = id;
        }
        return state;
    }

    private RaycastResult CastAt(Vector2 position)
    {
        rayResults.Clear();
        DrawSystem.Of(runtime!).Raycast(position, rayResults);
        return rayResults.Count > 0 ? rayResults[0] : default;
    }

    private void Place(PointerState s, Vector2 position)
    {
        var d = s.Data;
        d.Delta = position - d.Position;
        d.Position = position;
        d.Reset();
        d.PointerCurrentRaycast = CastAt(position);
    }

    private void Press(PointerState s, Vector2 position)
    {
        if (s.Data.IsPressed)
            Release(s, s.Data.Position);
        var d = s.Data;
        Place(s, position);
        d.Delta = Vector2.Zero;
        d.PressPosition = position;
        d.PointerPressRaycast = d.PointerCurrentRaycast;
        d.IsPressed = true;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.UseDragThreshold = true;
        var hit = d.PointerCurrentRaycast.SceneObject;
        Hover(s, hit);
        var pressed = UiEvents.ExecuteHierarchy(hit, d, UiEvents.PointerDown) ?? UiEvents.GetHandler<IPointerClickHandler>(hit);
        var now = runtime!.Time.UnscaledTime;
        if (pressed != null && pressed == d.PointerPress && now - d.ClickTime < MultiClickTime)
            d.ClickCount++;
        else
            d.ClickCount = 1;
        d.ClickTime = (float)now;
        d.PointerPress = pressed;
        d.RawPointerPress = hit;
        d.PointerDrag = UiEvents.GetHandler<IDragHandler>(hit);
        if (d.PointerDrag != null)
            UiEvents.Execute(d.PointerDrag, d, UiEvents.InitializePotentialDrag);
    }

    private void Move(PointerState s, Vector2 position)
    {
        var d = s.Data;
        if (!d.IsPressed)
        {
            d.Delta = position - d.Position;
            d.Position = position;
            return;
        }
        Place(s, position);
        Hover(s, d.PointerCurrentRaycast.SceneObject);
        if (d.PointerDrag == null)
            return;
        if (!d.Dragging)
        {
            var moved = (position - d.PressPosition).Length();
            if (d.UseDragThreshold && moved < DragThreshold)
                return;
            UiEvents.Execute(d.PointerDrag, d, UiEvents.BeginDrag);
            d.Dragging = true;
            // A press handler other than the dragged object loses the press when the drag takes over.
            if (d.PointerPress != d.PointerDrag)
            {
                UiEvents.Execute(d.PointerPress, d, UiEvents.PointerUp);
                d.EligibleForClick = false;
                d.PointerPress = null;
                d.RawPointerPress = null;
            }
        }
        if (d.PointerDrag != null)
            UiEvents.Execute(d.PointerDrag, d, UiEvents.Drag);
    }

    private void Release(PointerState s, Vector2 position)
    {
        var d = s.Data;
        if (!d.IsPressed)
            return;
        Place(s, position);
        var hit = d.PointerCurrentRaycast.SceneObject;
        UiEvents.Execute(d.PointerPress, d, UiEvents.PointerUp);
        var clickHandler = UiEvents.GetHandler<IPointerClickHandler>(hit);
        if (d.PointerPress != null && d.PointerPress == clickHandler && d.EligibleForClick)
            UiEvents.Execute(d.PointerPress, d, UiEvents.PointerClick);
        else if (d.Dragging)
            UiEvents.ExecuteHierarchy(hit, d, UiEvents.Drop);
        if (d.Dragging && d.PointerDrag != null)
            UiEvents.Execute(d.PointerDrag, d, UiEvents.EndDrag);
        d.IsPressed = false;
        d.EligibleForClick = false;
        d.Dragging = false;
        d.RawPointerPress = null;
        d.PointerDrag = null;
        // A finger that lifts leaves whatever it was over.
        Hover(s, null);
    }

    private void Wheel(PointerState s, Vector2 position, Vector2 delta)
    {
        var d = s.Data;
        var keep = d.Delta;
        Place(s, position);
        d.Delta = keep;
        d.ScrollDelta = delta;
        UiEvents.ExecuteHierarchy(d.PointerCurrentRaycast.SceneObject, d, UiEvents.Scroll);
        d.ScrollDelta = Vector2.Zero;
    }

    /// <summary>
    /// Moves the hover to <paramref name="target"/>: objects above the old target that are not above the new
    /// one are exited (deepest first), and the new ones are entered (outermost first).
    /// </summary>
    private static void Hover(PointerState s, SceneObject? target)
    {
        var d = s.Data;
        if (d.PointerEnter == target && (target != null || s.Hovered.Count == 0))
            return;
        for (var i = s.Hovered.Count - 1; i >= 0; i--)
        {
            var o = s.Hovered[i];
            if (target != null && (o == target || target.Transform.IsChildOf(o.Transform)))
                continue;
            s.Hovered.RemoveAt(i);
            UiEvents.Execute(o, d, UiEvents.PointerExit);
        }
        d.PointerEnter = target;
        if (target == null)
            return;
        var insertAt = s.Hovered.Count;
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            if (s.Hovered.Contains(t.SceneObject))
                break;
            s.Hovered.Insert(insertAt, t.SceneObject);
        }
        for (var i = insertAt; i < s.Hovered.Count; i++)
            UiEvents.Execute(s.Hovered[i], d, UiEvents.PointerEnter);
    }
}
