/*
 * Checks easing curves and the life of a tween: delay, loops, unscaled time, killing and the loss
 * of its target. Tweens are started through static calls or extension methods, then advance as the
 * engine is stepped, and the tests compare the value written by the setter with one worked out by
 * hand. Linear easing is used for these, so elapsed time over duration gives the expected fraction
 * directly.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

// Frames are stepped a quarter second at a time: a longer frame is cut to the engine's longest frame.

public sealed class TweenTests
{
    /// <summary>
    /// The values follow from the usual formulas: InQuad is 0.5² = 0.25, InExpo is 2^-5 = 0.03125,
    /// and InBounce is 1 minus OutBounce, 1 - 0.765625. The Back and Elastic curves may leave the 0
    /// to 1 range, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Eases_hit_their_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // The plain exponential formula gives 2^-10, about 0.001, at 0. Four decimals are
            // enough to catch an ease that leaves out the exact end points.
            Assert.Equal(0, Easing.Evaluate(ease, 0), 4);
            Assert.Equal(1, Easing.Evaluate(ease, 1), 4);
        }
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_at_its_start_and_reports_completion_once()
    {
        using var engine = Ui.Engine();
        var value = 0f;
        var done = 0;
        Tweens.To(() => value, v => value = v, 10, 1).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        engine.Step(0.25);
        // Changed during the delay. The start value must be read when the delay ends: halfway is
        // then 2 + (10 - 2) * 0.5 = 6, while a start read at creation would give 5.
        value = 2;
        engine.Step(0.25);
        engine.StepFrames(2, 0.25);
        Assert.Equal(6, value, 3);
        // One frame more than the tween needs, to show that completion is not reported again.
        engine.StepFrames(3, 0.25);
        Assert.Equal(10, value);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.Of(engine).RunningCount);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_an_unscaled_tween_moves_while_time_stands_still()
    {
        using var engine = Ui.Engine();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1, 1).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // 1.25 s is one full pass to 1 and a quarter of the way back, so 0.75. The second loop
        // ends at 2 s, back at the start value.
        engine.StepFrames(5, 0.25);
        Assert.Equal(0.75f, value, 3);
        engine.StepFrames(3, 0.25);
        Assert.Equal(0, value);

        var still = 0f;
        var moving = 0f;
        // With scaled time stopped, only the unscaled tween gets a step from the frames.
        Time.TimeScale = 0;
        Tweens.To(() => still, v => still = v, 1, 1).SetEase(Ease.Linear);
        Tweens.To(() => moving, v => moving = v, 1, 1).SetEase(Ease.Linear).SetUnscaled();
        engine.StepFrames(2, 0.25);
        Assert.Equal(0, still);
        Assert.Equal(0.5f, moving, 3);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_and_a_tween_dies_with_its_component()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var image = Ui.Add<Image>(canvas, "image", 0, 0, 10, 10);
        var fade = image.TweenAlpha(0, 1).SetEase(Ease.Linear);
        var move = image.UiTransform.TweenAnchoredPosition(new Vector2(100, 0), 1).SetEase(Ease.Linear);
        engine.StepFrames(2, 0.25);
        Assert.Equal(0.5f, image.Color.A, 3);
        fade.Kill();
        // The killed fade keeps 0.5 while the move goes on to 0.75 of 100, so killing one tween
        // leaves the other running.
        engine.Step(0.25);
        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.Equal(75, image.UiTransform.AnchoredPosition.X, 2);

        EngineObject.Destroy(image.SceneObject);
        // These steps bring the move to 0.95 s of its 1 s, so it can't have ended by finishing; it
        // is inactive because its component is gone, and it doesn't count as complete.
        engine.Step(0.1);
        engine.Step(0.1);
        Assert.False(move.IsActive);
        Assert.False(move.IsComplete);
        Assert.Equal(0, Tweens.Of(engine).RunningCount);
    }
}
