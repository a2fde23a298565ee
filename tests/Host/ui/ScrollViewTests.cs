/*
 * Builds scroll views inside a HostEngine, moves them by pointer input and checks where their
 * content goes and comes to rest. Each test creates the host first and builds its scene
 * afterwards, through Pages, Tuned or its own setup. Swipes go through the runtime's input queue
 * and act as frames are stepped, while the overstretch test calls the drag handlers itself. A drag
 * to the left makes the content's X smaller and a drag upwards makes its Y larger, which gives the
 * expected numbers their signs.
 */
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

/// <summary>The snapping row, the nested view and the tuned view, swiped through the input queue.</summary>
public sealed class ScrollViewTests
{
    /// <summary>A 400 x 300 view in the middle of the screen over a row of <paramref name="pages"/> pages of 400, each with a dot.</summary>
    internal static (ScrollRectSnap Snap, ScrollView View, Toggle[] Dots) Pages(int pages)
    {
        var canvas = UiScene.Canvas();
        // Created inactive so that the components wake at the SetActive call below with their
        // content, page count and dots already set. Created active, they could start on empty
        // fields, and the tests read the points straight after this method without stepping a
        // frame.
        var rect = UiScene.Rect(canvas, "pages", 0, 0, 400, 300, active: false);
        rect.SceneObject.AddComponent<Image>();
        var view = rect.SceneObject.AddComponent<ScrollView>();
        view.vertical = false;
        // One view width per page leaves 400 * (pages - 1) units to scroll. Four pages leave 1200,
        // so they lie at 0, 400, 800 and 1200, or 0, 1/3, 2/3 and 1 when normalized.
        var content = UiScene.Rect(rect, "content", 0, 0, 400 * pages, 300);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
        // With anchor and pivot at the left middle, X is the distance from the view's left edge to
        // the content's, so -200 starts the row half a page in.
        content.AnchoredPosition = new Vector2(-200, 0);
        view.content = content;
        var group = new SceneObject("dots").AddComponent<ToggleGroup>();
        var dots = Enumerable.Range(0, pages).Select(i =>
        {
            var t = new SceneObject("dot" + i).AddComponent<Toggle>();
            t.group = group;
            return t;
        }).ToArray();
        var snap = rect.SceneObject.AddComponent<ScrollRectSnap>();
        snap.screens = pages;
        snap.toggles = dots;
        snap.snapSpeed = 10;
        snap.inertiaCutoffMagnitude = 100;
        snap.snapInV = false;
        rect.SceneObject.SetActive(true);
        return (snap, view, dots);
    }

    /// <summary>
    /// Release speed against the cutoff of 100 separates the two swipes: the first covers 140 units
    /// in 4 steps, 35 a step, the second 60 units in 60 steps, 1 a step. The 300 frames after each
    /// give the snap time to finish before the position is compared within 0.002.
    /// </summary>
    [Fact]
    public void A_quick_swipe_turns_one_page_and_its_dot_and_a_slow_one_stays()
    {
        using var host = new HostEngine();
        var (snap, view, dots) = Pages(4);
        Assert.Equal([0, 1 / 3f, 2 / 3f, 1], snap.points);
        host.Runtime.StepFrames(5, UiScene.Frame);

        UiScene.Swipe(host.Runtime, new Vector2(700, 360), new Vector2(560, 360), 4);
        host.Runtime.StepFrames(300, UiScene.Frame);
        Assert.Equal(1, snap.CurrentShowIndex);
        Assert.Equal(1 / 3f, view.horizontalNormalizedPosition, 0.002f);
        Assert.True(dots[1].isOn);
        Assert.False(dots[0].isOn);

        // Slow enough that the release speed stays under the cutoff: back to the page it started on.
        UiScene.Swipe(host.Runtime, new Vector2(700, 360), new Vector2(640, 360), 60);
        host.Runtime.StepFrames(300, UiScene.Frame);
        Assert.Equal(1, snap.CurrentShowIndex);
        Assert.Equal(1 / 3f, view.horizontalNormalizedPosition, 0.002f);
    }

    /// <summary>
    /// Wrapping changes the target but not the report: from page 4 of 0 to 4 the target is 0 with
    /// wrapping and 1 without, and the callback gets page 4 with direction 1 in both cases. The
    /// third case leaves the callback unset, so stepping must also work with no listener.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1f)]
    [InlineData(true, true, 0f)]
    [InlineData(false, false, 1f)]
    public void Stepping_past_the_last_page_wraps_only_when_asked_and_reports_the_last_page(bool wrap, bool listen, float target)
    {
        using var host = new HostEngine();
        var (snap, view, _) = Pages(5);
        Assert.Equal([0, 0.25f, 0.5f, 0.75f, 1], snap.points);
        snap.wrapAround = wrap;
        var reported = new List<(int, int)>();
        if (listen)
            snap.mOnSnap = (page, direction) => reported.Add((page, direction));
        view.horizontalNormalizedPosition = 1;
        snap.CurrentShowIndex = 4;
        // No frame is stepped after this call, so the assertions see the snap as it starts: a
        // target chosen and the lerp switched on, even where the target is the position the view
        // already has.
        snap.SnapToNext();
        Assert.Equal(target, snap.targetH);
        Assert.True(snap.LerpH);
        Assert.Equal(listen ? [(4, 1)] : [], reported);
    }

    /// <summary>
    /// A single page leaves no gap between pages, so a step worked out as 1 / (pages - 1) would
    /// divide by zero. The step has to be 0 instead, and the NaN check makes sure that no such
    /// division reaches the target when stepping on from the page.
    /// </summary>
    [Fact]
    public void A_row_of_one_page_has_its_page_at_zero()
    {
        using var host = new HostEngine();
        var (snap, _, _) = Pages(1);
        Assert.Equal([0f], snap.points);
        Assert.Equal(0, snap.stepSize);
        snap.SnapToNext();
        host.Runtime.StepFrames(30, UiScene.Frame);
        Assert.False(float.IsNaN(snap.targetH));
        Assert.Equal(0, snap.CurrentShowIndex);
    }

    [Fact]
    public void A_drag_across_a_nested_column_scrolls_the_row_around_it()
    {
        using var host = new HostEngine();
        var canvas = UiScene.Canvas();
        var outerRect = UiScene.Rect(canvas, "row", 0, 0, 600, 400);
        outerRect.SceneObject.AddComponent<Image>();
        var outer = outerRect.SceneObject.AddComponent<ScrollView>();
        outer.vertical = false;
        // Inertia is off here and on the column, so the content stops where the drag leaves it and
        // the ranges below measure the drag alone.
        outer.inertia = false;
        var outerContent = UiScene.Rect(outerRect, "row-content", 0, 0, 1800, 400);
        outer.content = outerContent;
        var innerRect = UiScene.Rect(outerContent, "column", 0, 0, 300, 400);
        innerRect.SceneObject.AddComponent<Image>();
        var inner = innerRect.SceneObject.AddComponent<MultiplyScrollView>();
        inner.horizontal = false;
        inner.inertia = false;
        var innerContent = UiScene.Rect(innerRect, "column-content", 0, 0, 300, 1200);
        inner.content = innerContent;
        host.Runtime.StepFrames(2, UiScene.Frame);

        // The swipe starts on the column but runs sideways, an axis the column has switched off,
        // so the row has to take it. It covers 100 units in 5 steps of 20; the range allows for
        // the first step being spent on starting the drag, which leaves 80. The routing flag must
        // be down again after the release, or the next drag would go to the row too.
        UiScene.Swipe(host.Runtime, new Vector2(640, 360), new Vector2(540, 360), 5);
        Assert.InRange(outerContent.AnchoredPosition.X, -100, -80);
        Assert.Equal(0, innerContent.AnchoredPosition.Y);
        Assert.False(inner.routeToParent);

        // Upwards is the column's own axis, so now the column moves and the row keeps the offset
        // from the first swipe.
        UiScene.Swipe(host.Runtime, new Vector2(640, 300), new Vector2(640, 400), 5);
        Assert.InRange(innerContent.AnchoredPosition.Y, 80, 100);
        Assert.InRange(outerContent.AnchoredPosition.X, -100, -80);
    }

    /// <summary>A 400-wide tuned view over a 5000-wide row whose left edge starts at the view's left edge.</summary>
    internal static (VornScrollRect View, UiTransform Content) Tuned()
    {
        var canvas = UiScene.Canvas();
        var rect = UiScene.Rect(canvas, "tuned", 0, 0, 400, 300);
        rect.SceneObject.AddComponent<Image>();
        var view = rect.SceneObject.AddComponent<VornScrollRect>();
        view.vertical = false;
        var content = UiScene.Rect(rect, "content", 0, 0, 5000, 300);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
        // The first 200 units lie hidden on the left and 5000 - 400 - 200 = 4400 on the right.
        // That leaves room for a throw of about 2000 to the left without meeting the end.
        content.AnchoredPosition = new Vector2(-200, 0);
        view.content = content;
        return (view, content);
    }

    /// <summary>
    /// The expected values fit the rubber formula size * (1 - 1 / (over * 0.55 / size + 1)).
    /// Across, size is 400 and over is capped at 1000, giving 231.58, plus the 200 moved freely:
    /// 431.58. For the column, size is 300 and over is 200, giving 80.49, negative because the pull
    /// is downwards.
    /// </summary>
    [Theory]
    [InlineData(true, 5000, 431.58f)]
    [InlineData(false, -200, -80.49f)]
    public void A_pull_past_the_end_is_resisted_on_either_axis_and_a_huge_one_as_if_it_were_a_thousand(bool horizontal, float pull, float expected)
    {
        using var host = new HostEngine();
        var (view, content) = Tuned();
        if (!horizontal)
        {
            view.horizontal = false;
            view.vertical = true;
            // Hung from the top middle at zero, the column has no free travel downwards, so the
            // whole pull of 200 counts as overstretch.
            content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(400, 3000);
            content.AnchoredPosition = Vector2.Zero;
        }
        var rest = content.AnchoredPosition;
        host.Runtime.Step(UiScene.Frame);
        var from = new Vector2(100, 360);
        var to = from + (horizontal ? new Vector2(pull, 0) : new Vector2(0, pull));
        // The handlers are called directly, in the order of a real drag, because a pull of 5000
        // would leave the screen. The potential drag and the begin share one position, so the
        // whole pull arrives in a single OnDrag.
        view.OnInitializePotentialDrag(new PointerEventData { Position = from, Button = PointerButton.Left });
        view.OnBeginDrag(new PointerEventData { Position = from, Button = PointerButton.Left });
        view.OnDrag(new PointerEventData { Position = to, Delta = to - from, Button = PointerButton.Left });
        // The row starts 200 in from its left end, so it moves those freely; past the end it gives way only by
        // the rubber of the overstretch (4800 across counts as 1000), and a column by the rubber of its 200.
        var moved = content.AnchoredPosition - rest;
        Assert.Equal(expected, horizontal ? moved.X : moved.Y, 0.05f);
    }

    // A column released past its top came to rest there, and a fling down it stopped dead with its speed kept.
    [Theory]
    [InlineData(450, 300, 10)]
    [InlineData(230, 500, 3)]
    public void A_tuned_column_returns_from_past_its_end_and_glides_after_a_fling(float fromY, float toY, int steps)
    {
        using var host = new HostEngine();
        var (view, content) = Tuned();
        view.horizontal = false;
        view.vertical = true;
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(400, 3000);
        content.AnchoredPosition = Vector2.Zero;
        host.Runtime.StepFrames(2, UiScene.Frame);
        var start = content.AnchoredPosition.Y;
        // The first case drags down 150 units in 10 steps and so pulls the column below its top;
        // the second flings it up 270 units in 3 steps, 90 a step, into its free range.
        UiScene.Swipe(host.Runtime, new Vector2(640, fromY), new Vector2(640, toY), steps);
        var released = content.AnchoredPosition.Y;
        Assert.NotEqual(start, released);
        host.Runtime.StepFrames(300, UiScene.Frame);
        var rest = content.AnchoredPosition.Y;
        // A negative Y at release means that the column hangs below its top and must spring back
        // to 0. Otherwise it has to glide at least 10 units further than the drag took it, which a
        // column that stops dead at release would not do.
        if (released < 0)
            Assert.Equal(0, rest, 0.01f);
        else
            Assert.True(MathF.Abs(rest - start) > MathF.Abs(released - start) + 10, $"released at {released}, rested at {rest}");
        Assert.Equal(Vector2.Zero, view.velocity);
        // Resting must be final: after the velocity has reached exactly zero, another 60 frames
        // may not move the content at all, hence the comparison without a tolerance.
        host.Runtime.StepFrames(60, UiScene.Frame);
        Assert.Equal(rest, content.AnchoredPosition.Y);
    }

    /// <summary>
    /// The tuning panel test shows defaults of 50 for the swipe factor and 3 for the highest drag
    /// count, and the two cases lie on either side of that count. Two moves of 40 end in a throw of
    /// 50 * -40 = -2000 plus a little glide; four moves get ordinary inertia, at most 200 units.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(4, false)]
    public void A_short_flick_throws_the_content_fifty_times_its_last_movement(int moves, bool flick)
    {
        using var host = new HostEngine();
        var (view, content) = Tuned();
        host.Runtime.StepFrames(2, UiScene.Frame);
        // The pointer stays down so that the dragged position can be read first; the release is
        // then queued alone, and one frame shows the throw by itself.
        UiScene.Swipe(host.Runtime, new Vector2(800, 360), new Vector2(800 - 40 * moves, 360), moves, release: false);
        var dragged = content.AnchoredPosition.X;
        // The drag begins with the first movement, so the content follows from there.
        Assert.Equal(-200 - 40 * (moves - 1), dragged, 0.5f);
        host.Runtime.Input.Enqueue(InputEvent.Up(800 - 40 * moves, 360));
        host.Runtime.Step(UiScene.Frame);
        var thrown = content.AnchoredPosition.X - dragged;
        if (flick)
        {
            Assert.InRange(thrown, -2100, -2000);
            Assert.True(view.velocity.X < -1000, $"velocity {view.velocity.X}");
        }
        else
        {
            Assert.InRange(thrown, -200, 0);
        }
        Assert.False(view.fastSwipe);
    }

    /// <summary>
    /// The delay is the view's stopDelayInFrame, 6 by default. The touch is queued before the first
    /// of the six steps, so after five the content still runs faster than 1000 and the sixth clears
    /// the velocity. The Step(0) before it guards against working out a velocity from a frame that
    /// took no time.
    /// </summary>
    [Fact]
    public void Touching_moving_content_stops_it_six_frames_later_and_a_zero_frame_keeps_the_velocity()
    {
        using var host = new HostEngine();
        var (view, content) = Tuned();
        host.Runtime.StepFrames(2, UiScene.Frame);
        view.velocity = new Vector2(-3000, 0);
        host.Runtime.Step(0);
        Assert.Equal(-3000, view.velocity.X);
        host.Runtime.Input.Enqueue(InputEvent.Down(640, 360));
        host.Runtime.StepFrames(5, UiScene.Frame);
        Assert.True(view.velocity.X < -1000);
        host.Runtime.Step(UiScene.Frame);
        Assert.Equal(Vector2.Zero, view.velocity);
        var resting = content.AnchoredPosition.X;
        host.Runtime.StepFrames(3, UiScene.Frame);
        Assert.Equal(resting, content.AnchoredPosition.X);
    }

    /// <summary>
    /// The widths fit a 1280 x 720 reference with the width and height scales blended halfway as a
    /// geometric mean. For 2400 x 1080 the scales are 1.875 and 1.5, the blend is 1.677, and 2400 /
    /// 1.677 = 1431.1. The rectangle's own offset of 30 is taken off that width.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 1280)]
    [InlineData(1280, 720, 1280)]
    [InlineData(2400, 1080, 1431.1f)]
    public void The_fitted_rectangle_takes_the_screen_width_at_the_halfway_scale(int width, int height, float expected)
    {
        using var host = new HostEngine();
        host.Runtime.Screen.SetSize(width, height);
        var (view, _) = Tuned();
        var fitted = UiScene.Rect(view, "fitted", 30, 0, 100, 100);
        view.scrollView = fitted;
        host.Runtime.Step(UiScene.Frame);
        Assert.Equal(expected - 30, fitted.Size.X, 0.5f);
    }

    [Fact]
    public void The_tuning_panel_shows_the_factors_and_writes_them_back_up_to_the_first_bad_field()
    {
        using var host = new HostEngine();
        var (view, _) = Tuned();
        var panel = new SceneObject("panel").AddComponent<AdaptValue>();
        panel.scrollRect = view;
        InputField Field() => new SceneObject("field").AddComponent<InputField>();
        (panel.inputDecelerationRate, panel.inputElasticity, panel.inputFastSwipeFactor, panel.inputFastSwipeMaxOnDragCount, panel.inputVelocityFactor,
            panel.inputVelocityChangeFactor, panel.inputVelocityDampFactor, panel.inputFastSwipeThrehold, panel.inputStopDelayInFrame) =
            (Field(), Field(), Field(), Field(), Field(), Field(), Field(), Field(), Field());
        // The panel fills its fields from the view during this frame, so the scroll view and the
        // fields must be assigned before it.
        host.Runtime.Step(UiScene.Frame);
        Assert.Equal(("0.135", "50", "3", "6"), (panel.inputDecelerationRate.text, panel.inputFastSwipeFactor.text,
            panel.inputFastSwipeMaxOnDragCount.text, panel.inputStopDelayInFrame.text));

        panel.inputDecelerationRate.text = "0.5";
        panel.inputElasticity.text = "0.25";
        panel.inputFastSwipeFactor.text = "20";
        // This text is no number, so writing back stops here: the three factors entered above
        // reach the view, while the velocity factor keeps 1 and the stop delay keeps 6, although
        // its own text, 9, is valid.
        panel.inputVelocityFactor.text = "fast";
        panel.inputStopDelayInFrame.text = "9";
        panel.OnAdaptValue();
        Assert.Equal((0.5f, 0.25f, 20f, 1f, 6), (view.decelerationRate, view.elasticity, view.fastSwipeFactor, view.velocityFactor, view.stopDelayInFrame));
    }
}
