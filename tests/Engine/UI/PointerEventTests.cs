/*
 * Checks the path of pointer input from a raycast to the component that handles it. Input events
 * are queued on the engine and take effect in the next Step, after which a test reads a shared
 * log, a counter or a component's state. Raycasts are also called directly to check the order of
 * hits. Positions given to Ui helpers are offsets from the parent's centre, while input and
 * raycasts use screen coordinates in which (640, 360) is the canvas centre.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class PointerEventTests
{
    /// <summary>Writes every event it receives as "object.kind".</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
        IEndDragHandler, IDropHandler, IScrollHandler
    {
        /// <summary>
        /// Must be assigned before the first event arrives, because Add writes to it
        /// unconditionally. Two recorders can share one list, which then shows the order of events
        /// across objects.
        /// </summary>
        public List<string> Log = null!;
        public Vector2 Delta;
        public Vector2 ScrollDelta;
        public SceneObject? DroppedFrom;
        public int ClickCount;

        // The event system reuses one data object per pointer, so what a test checks is copied on arrival.
        private void Add(string kind, PointerEventData e)
        {
            // The copied fields are overwritten by each event of whatever kind, so they describe
            // only the last one received.
            Log.Add(Name + "." + kind);
            Delta = e.Delta;
            ScrollDelta = e.ScrollDelta;
            ClickCount = e.ClickCount;
        }

        public void OnPointerDown(PointerEventData e) => Add("down", e);
        public void OnPointerUp(PointerEventData e) => Add("up", e);
        public void OnPointerClick(PointerEventData e) => Add("click", e);
        public void OnPointerEnter(PointerEventData e) => Add("enter", e);
        public void OnPointerExit(PointerEventData e) => Add("exit", e);
        public void OnInitializePotentialDrag(PointerEventData e) => Add("init", e);
        public void OnBeginDrag(PointerEventData e) => Add("begin", e);
        public void OnDrag(PointerEventData e) => Add("drag", e);
        public void OnEndDrag(PointerEventData e) => Add("end", e);
        public void OnDrop(PointerEventData e)
        {
            Add("drop", e);
            DroppedFrom = e.PointerDrag;
        }
        public void OnScroll(PointerEventData e) => Add("scroll", e);
    }

    private sealed class ClickOnly : Component, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    /// <summary>
    /// Queues press and release together, so a single step has to handle the whole tap in order.
    /// </summary>
    private static void Tap(Runtime engine, float x, float y)
    {
        engine.Input.Enqueue(InputEvent.Down(x, y));
        engine.Input.Enqueue(InputEvent.Up(x, y));
        engine.Step(1 / 60.0);
    }

    [Fact]
    public void Rays_hit_the_topmost_graphic_first_and_skip_what_must_not_catch_them()
    {
        using var engine = Ui.Engine();
        var back = Ui.Canvas("back", sortingOrder: 0);
        var front = Ui.Canvas("front", sortingOrder: 5);
        var low = Ui.Add<Image>(front, "low", 0, 0, 200, 200);
        var high = Ui.Add<Image>(front, "high", 0, 0, 100, 100);
        var behind = Ui.Add<Image>(back, "behind", 0, 0, 300, 300);
        // Drawn later (a later sibling) but on a canvas drawn earlier: still below.
        var results = new List<RaycastResult>();
        DrawSystem.Of(engine).Raycast(new(640, 360), results);
        // Canvas order decides first: both images on the canvas of order 5 precede the larger one
        // on order 0. Within one canvas the later sibling wins, so "high" comes before "low".
        Assert.Equal(["high", "low", "behind"], results.Select(r => r.SceneObject!.Name));
        Assert.Equal(5, results[0].SortingOrder);

        // The two front images are taken out in different ways, one by its own flag and one by a
        // group on its object, which leaves the back canvas exposed.
        high.RaycastTarget = false;
        var group = low.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // The list is emptied before each cast so that the comparison sees the hits of that cast
        // alone.
        results.Clear();
        DrawSystem.Of(engine).Raycast(new(640, 360), results);
        Assert.Equal(["behind"], results.Select(r => r.SceneObject!.Name));

        // The mask spans x 390 to 490 on screen. Its child is centred at 640 - 200 + 100 = 540 and
        // is 300 wide, so it spans 390 to 690 and covers both points tested below.
        var mask = Ui.Rect(back, "mask", -200, 0, 100, 100).SceneObject.AddComponent<RectMask>();
        var clipped = Ui.Add<Image>(mask, "clipped", 100, 0, 300, 100);
        results.Clear();
        DrawSystem.Of(engine).Raycast(new(640, 360), results);
        // At x 640 the ray is inside the child's rectangle but outside the mask, so the child must
        // not be hit.
        Assert.Equal(["behind"], results.Select(r => r.SceneObject!.Name));
        results.Clear();
        // At x 440 the ray is inside the mask, and "behind", which starts at 490, is missed.
        DrawSystem.Of(engine).Raycast(new(440, 360), results);
        Assert.Equal(["clipped"], results.Select(r => r.SceneObject!.Name));
        Assert.NotNull(clipped);
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_is_hit_by_its_own_order()
    {
        using var engine = Ui.Engine();
        var top = Ui.Canvas("top", sortingOrder: 3);
        Ui.Add<Image>(top, "onTop", 0, 0, 100, 100);
        var outer = Ui.Canvas("outer", sortingOrder: 0);
        var nested = Ui.Rect(outer, "nested", 0, 0, 100, 100).SceneObject.AddComponent<Canvas>();
        // Without the override the popup would sort with its outer canvas at 0, below "onTop" at
        // 3. With it, the orders compared are 10, 3 and 0.
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        Ui.Add<Image>(nested, "popup", 0, 0, 50, 50);
        Ui.Add<Image>(outer, "base", 0, 0, 100, 100);

        var results = new List<RaycastResult>();
        DrawSystem.Of(engine).Raycast(new(640, 360), results);
        Assert.Equal(["popup", "onTop", "base"], results.Select(r => r.SceneObject!.Name));
    }

    [Fact]
    public void A_click_goes_up_to_the_first_handler_and_only_when_down_and_up_hit_the_same_one()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var log = new List<string>();
        var panel = Ui.Rect(canvas, "panel", 0, 0, 400, 200);
        panel.SceneObject.AddComponent<Recorder>().Log = log;
        // The panel has only a rectangle and no graphic, so the ray hits this icon, centred at x
        // 540, and the events climb to the panel's recorder.
        Ui.Add<Image>(panel, "icon", -100, 0, 100, 100);
        var other = Ui.Add<Image>(canvas, "other", 0, 250, 100, 100).SceneObject.AddComponent<ClickOnly>();

        Tap(engine, 540, 360);
        // The exit after the click shows that releasing also ends the hover: the pointer does not
        // stay over the panel between taps.
        Assert.Equal(["panel.enter", "panel.down", "panel.init", "panel.up", "panel.click", "panel.exit"], log);

        log.Clear();
        engine.Input.Enqueue(InputEvent.Down(540, 360));
        engine.Step(1 / 60.0);
        // The release lands on "other", which spans x 590 to 690 and y 560 to 660. The press
        // resolved to the panel and the release to a different click handler, so neither may
        // receive a click.
        engine.Input.Enqueue(InputEvent.Move(645, 605));
        engine.Input.Enqueue(InputEvent.Up(645, 605));
        engine.Step(1 / 60.0);
        Assert.DoesNotContain("panel.click", log);
        Assert.Equal(0, other.Clicks);

        // A full tap on the same object does click it, which proves that the zero above came from
        // the mismatch and not from an unreachable target.
        Tap(engine, 640, 610);
        Assert.Equal(1, other.Clicks);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_moves_and_ends_with_a_drop_on_the_target()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var log = new List<string>();
        var source = Ui.Add<Image>(canvas, "source", -200, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        source.Log = log;
        var target = Ui.Add<Image>(canvas, "target", 200, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        target.Log = log;

        engine.Input.Enqueue(InputEvent.Down(440, 360));
        // Five pixels is still within the drag threshold, so the press must not turn into a drag
        // yet.
        engine.Input.Enqueue(InputEvent.Move(445, 360));
        engine.Step(1 / 60.0);
        Assert.DoesNotContain("source.begin", log);

        // Both moves are handled in one step but not merged. The first passes the threshold and
        // raises begin and drag, the second only drag, and its delta is 840 - 600 = 240.
        engine.Input.Enqueue(InputEvent.Move(600, 360));
        engine.Input.Enqueue(InputEvent.Move(840, 360));
        engine.Step(1 / 60.0);
        Assert.Equal(1, log.Count(l => l == "source.begin"));
        Assert.Equal(2, log.Count(l => l == "source.drag"));
        Assert.Equal(240, source.Delta.X, 1);

        // Clearing here removes the enter and exit events of the moves, leaving just what the
        // release causes.
        log.Clear();
        engine.Input.Enqueue(InputEvent.Up(840, 360));
        engine.Step(1 / 60.0);
        // The drop reaches the target before the source hears that its drag ended, so a drop
        // handler can still read the dragged object from the event data.
        Assert.Equal(["source.up", "target.drop", "source.end", "target.exit"], log);
        Assert.Same(source.SceneObject, target.DroppedFrom);
    }

    [Fact]
    public void Scroll_bubbles_and_a_quick_second_tap_counts_as_a_double_click()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var log = new List<string>();
        var list = Ui.Rect(canvas, "list", 0, 0, 400, 400).SceneObject.AddComponent<Recorder>();
        list.Log = log;
        // The list itself has no graphic; the row gives the ray something to hit, and the scroll
        // then rises to the list.
        Ui.Add<Image>(list, "row", 0, 0, 400, 50);

        engine.Input.Enqueue(InputEvent.Scroll(640, 360, 0, -3));
        engine.Step(1 / 60.0);
        Assert.Equal(["list.scroll"], log);
        Assert.Equal(-3, list.ScrollDelta.Y);

        Tap(engine, 640, 360);
        Tap(engine, 640, 360);
        Assert.Equal(2, list.ClickCount);
        // Thirty idle frames exceed the double-click interval, so the next tap starts again at 1
        // instead of reaching 3.
        engine.StepFrames(30);
        Tap(engine, 640, 360);
        Assert.Equal(1, list.ClickCount);
    }

    [Fact]
    public void A_button_clicks_tints_by_state_and_stays_still_when_not_interactable()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var image = Ui.Add<Image>(canvas, "button", 0, 0, 200, 80);
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Press and release are stepped separately, because the pressed state could not be
        // observed if one step handled both.
        engine.Input.Enqueue(InputEvent.Down(640, 360));
        engine.Step(1 / 60.0);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.Colors.PressedColor, image.TintColor);
        engine.Input.Enqueue(InputEvent.Up(640, 360));
        engine.Step(1 / 60.0);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Normal, button.State);

        // The tap must neither raise the click count nor replace the disabled tint with a pressed
        // one.
        button.interactable = false;
        Tap(engine, 640, 360);
        Assert.Equal(1, clicks);
        Assert.Equal(button.Colors.DisabledColor, image.TintColor);

        // The button's own flag is restored first, so only the group on the parent canvas can be
        // what disables it now.
        button.interactable = true;
        canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        Tap(engine, 640, 360);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void Relays_can_pass_an_event_to_the_object_below_through_the_raycast()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var below = Ui.Add<Image>(canvas, "below", 0, 0, 200, 200).SceneObject.AddComponent<ClickOnly>();
        Ui.Add<Image>(canvas, "cover", 0, 0, 200, 200);

        // The event data is built by hand and no input is queued, so a click can come only from
        // the explicit call below.
        var data = new PointerEventData { Position = new(640, 360) };
        var results = new List<RaycastResult>();
        EventSystem.Of(engine).RaycastAll(data, results);
        Assert.Equal("cover", results[0].SceneObject!.Name);
        // Entry 1 is the object directly under the cover. The call returns the object whose
        // handler ran, which lets the caller know where the event ended up.
        Assert.Same(below.SceneObject, UiEvents.ExecuteHierarchy(results[1].SceneObject, data, UiEvents.PointerClick));
        Assert.Equal(1, below.Clicks);
    }
}
