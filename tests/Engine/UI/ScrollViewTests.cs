/*
 * Checks scrolling by drag, wheel, scrollbar and assigned position, along with the motion
 * functions underneath. Column builds the view and Drag feeds it pointer input, one engine step
 * per move, so that velocity can build up over frames. The content's anchored Y is 0 at the top
 * and grows as it scrolls down, to 2000 - 400 = 1600 at the end. The normalised position runs the
 * other way, from 1 at the top to 0 at the bottom.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class ScrollViewTests
{
    private const float Frame = 1 / 60f;

    /// <summary>A 400 x 400 view in the middle of the screen over a 400 x 2000 column whose top starts at the view's top.</summary>
    private static ScrollView Column(out UiTransform content, float contentHeight = 2000)
    {
        var canvas = Ui.Canvas();
        var view = Ui.Add<Image>(canvas, "view", 0, 0, 400, 400).SceneObject.AddComponent<ScrollView>();
        content = Ui.Rect(view, "content", 0, 0, 400, contentHeight);
        // Anchors and pivot all sit at the top centre, so a zero anchored position lines up the
        // two top edges, and a change of height extends the content downwards.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        view.content = content;
        view.horizontal = false;
        return view;
    }

    /// <summary>Presses at the view's centre and drags up by <paramref name="dy"/> in steps of 20 pixels, one per frame.</summary>
    private static void Drag(Runtime engine, float dy, bool release = true)
    {
        var (x, y) = (640f, 360f);
        engine.Input.Enqueue(InputEvent.Down(x, y));
        engine.Step(Frame);
        // The count is truncated, so dy should be a multiple of 20; otherwise the release point
        // lies beyond the last move. For 200 this gives ten moves.
        var steps = (int)MathF.Abs(dy / 20);
        for (var i = 1; i <= steps; i++)
        {
            engine.Input.Enqueue(InputEvent.Move(x, y + MathF.Sign(dy) * 20 * i));
            engine.Step(Frame);
        }
        if (release)
        {
            engine.Input.Enqueue(InputEvent.Up(x, y + dy));
            engine.Step(Frame);
        }
    }

    [Fact]
    public void A_drag_moves_the_content_and_inertia_carries_it_on_after_release()
    {
        using var engine = Ui.Engine();
        var view = Column(out var content);
        // One step before any input lets the view take in its content and sizes.
        engine.Step(Frame);
        Drag(engine, 200);
        var atRelease = content.AnchoredPosition.Y;
        // The drag starts once the pointer passes the threshold, so the content follows from there.
        Assert.InRange(atRelease, 170, 200);
        Assert.True(view.velocity.Y > 100, $"velocity {view.velocity.Y}");
        engine.StepFrames(30, Frame);
        var coasted = content.AnchoredPosition.Y;
        Assert.True(coasted > atRelease + 20, $"coasted to {coasted} from {atRelease}");
        // Ten seconds of frames must bring the velocity to exactly zero, not just to a small
        // remainder.
        engine.StepFrames(600, Frame);
        Assert.Equal(Vector2.Zero, view.velocity);
        Assert.False(float.IsNaN(content.AnchoredPosition.Y));
    }

    [Fact]
    public void Elastic_content_pulled_past_its_end_gives_way_less_and_springs_back()
    {
        using var engine = Ui.Engine();
        var view = Column(out var content);
        engine.Step(Frame);
        // Content already at its top is pulled further down and held there. The pointer travels
        // 200, but the elastic resistance lets the content follow by 120 at most.
        Drag(engine, -200, release: false);
        var pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -120, -10);
        // Releases where the last move ended, 360 - 200 = 160, so the release itself adds no
        // movement.
        engine.Input.Enqueue(InputEvent.Up(640, 160));
        engine.StepFrames(120, Frame);
        Assert.Equal(0, content.AnchoredPosition.Y, 0.5f);
        Assert.Equal(1, view.verticalNormalizedPosition, 0.01f);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_range_and_a_zero_frame_time_keeps_the_velocity()
    {
        using var engine = Ui.Engine();
        var view = Column(out var content);
        view.movementType = ScrollView.MovementType.Clamped;
        engine.Step(Frame);
        Drag(engine, -200);
        Assert.Equal(0, content.AnchoredPosition.Y, 0.01f);

        view.velocity = new Vector2(0, 5000);
        // A step of zero length must neither decay the velocity nor divide by the frame time, so
        // the exact value has to survive.
        engine.Step(0);
        Assert.Equal(new Vector2(0, 5000), view.velocity);
        // The velocity carries the content to the end of its range, where clamping must stop it at
        // 1600.
        engine.StepFrames(2000, Frame);
        Assert.Equal(1600, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(0, view.verticalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void The_wheel_scrolls_by_its_sensitivity_and_normalised_positions_round_trip()
    {
        using var engine = Ui.Engine();
        var view = Column(out var content);
        view.scrollSensitivity = 30;
        var reported = new List<Vector2>();
        view.onValueChanged.AddListener(reported.Add);
        engine.Step(Frame);
        engine.Input.Enqueue(InputEvent.Scroll(640, 360, 0, -2));
        engine.Step(Frame);
        // The wheel moves the content by 2 * 30 = 60, and the listener hears 1 - 60 / 1600 =
        // 0.9625.
        Assert.Equal(60, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(1 - 60 / 1600f, reported[^1].Y, 0.001f);

        view.verticalNormalizedPosition = 0.25f;
        // (1 - 0.25) * 1600 = 1200, applied at once without a step.
        Assert.Equal(1200, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(0.25f, view.verticalNormalizedPosition, 0.0001f);
        // Any velocity left over would shift the content during the next step and change the
        // reported value.
        view.StopMovement();
        engine.Step(Frame);
        Assert.Equal(0.25f, reported[^1].Y, 0.0001f);
    }

    [Fact]
    public void A_scrollbar_follows_the_content_hides_when_not_needed_and_moves_the_content()
    {
        using var engine = Ui.Engine();
        var view = Column(out var content);
        var bar = Ui.Add<Image>(view, "bar", 190, 0, 20, 400).SceneObject.AddComponent<Scrollbar>();
        bar.direction = Scrollbar.Direction.BottomToTop;
        bar.handleRect = Ui.Add<Image>(bar, "handle", 0, 0, 0, 0).UiTransform;
        bar.handleRect.SizeDelta = Vector2.Zero;
        view.verticalScrollbar = bar;
        view.verticalScrollbarVisibility = ScrollView.ScrollbarVisibility.AutoHide;
        engine.Step(Frame);
        // The handle's share is the visible part of the content, 400 / 2000. The value is 1
        // because the content is at its top and the bar runs from bottom to top.
        Assert.Equal(0.2f, bar.size, 0.001f);
        Assert.Equal(1, bar.value, 0.001f);
        Assert.True(bar.SceneObject.ActiveSelf);

        bar.value = 0.5f;
        // Setting the bar drives the content immediately: half of the 1600 range.
        Assert.Equal(800, content.AnchoredPosition.Y, 0.01f);

        // Content of 300 fits the 400 view, so there is nothing to scroll and the next step hides
        // the bar.
        content.SizeDelta = new Vector2(400, 300);
        engine.Step(Frame);
        Assert.False(bar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_spring_and_deceleration_stay_finite_at_the_edges_of_their_inputs()
    {
        // In order: no time passing, no smoothing time, a velocity that would carry the value far
        // past the target in one long step, and a distant target with a very long step.
        var cases = new (float Current, float Target, float Velocity, float SmoothTime, float Dt)[]
        {
            (0, 100, 0, 0.1f, 0),
            (0, 100, 50, 0, 1 / 60f),
            (100, 0, -3000, 0.1f, 0.5f),
            (0, 1e6f, 0, 0.1f, 10),
        };
        foreach (var c in cases)
        {
            var v = c.Velocity;
            var p = ScrollMotion.SmoothDamp(c.Current, c.Target, ref v, c.SmoothTime, c.Dt);
            Assert.True(float.IsFinite(p) && float.IsFinite(v), $"{c}: {p}, {v}");
            var low = MathF.Min(c.Current, c.Target);
            var high = MathF.Max(c.Current, c.Target);
            // The result must stay between start and target, so overshoot fails as well as a
            // non-finite number.
            Assert.InRange(p, low, high);
        }
        // Decay alone would leave about 0.48 here, so zero shows that slow speeds are cut off.
        // That is what lets a coasting view come to rest.
        Assert.Equal(0, ScrollMotion.Decelerate(0.5f, 0.135f, 1 / 60f));
        // A view of zero size must give 0 instead of a division by zero. The next two checks cover
        // symmetry in both directions and a stretch that stays below the view's size.
        Assert.Equal(0, ScrollMotion.RubberDelta(100, 0));
        Assert.Equal(-ScrollMotion.RubberDelta(300, 400), ScrollMotion.RubberDelta(-300, 400));
        Assert.True(ScrollMotion.RubberDelta(5000, 400) < 400);
    }
}
