/*
 * Tests of the bar that fills by flying coins. SetValue takes a target, and the difference from
 * the current state becomes pending coins; during frames these are launched one at a time, move
 * into instanceList and add one unit each on landing. The tests build a bar with Make, step the
 * engine by hand and watch pending, flying, instanceList and the slider's value.
 */
using System.Text;
using QuartzHaven.Engine;
using SlotGameEngine;

namespace QuartzHaven.Host.Tests;

public sealed class CoinSlideBarTests
{
    /// <summary>
    /// Builds a bar with a maximum of 20 under a canvas, with an attach point and a coin template.
    /// One frame is run before it is returned, so the components have started when a test first
    /// uses them.
    /// </summary>
    private static CoinSlideBar Make(HostEngine host)
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var bar = new SceneObject("bar");
        bar.Transform.SetParent(canvas.Transform, false);
        var slider = bar.AddComponent<Slider>();
        slider.maxValue = 20;
        var coins = bar.AddComponent<CoinSlideBar>();
        var attach = new SceneObject("attach").AddComponent<UiTransform>();
        attach.SetParent(bar.Transform, false);
        attach.SizeDelta = new System.Numerics.Vector2(400, 20);
        coins.effectAttachPoint = attach.SceneObject;
        coins.effectPrefab = Template.Parse("coin.prefab", Encoding.UTF8.GetBytes("""{"name": "coin", "components": [{"$type": "UiTransform"}]}"""), new ContentContext("coin.prefab"));
        host.Runtime.Step(1.0 / 60);
        return coins;
    }

    [Theory]
    [InlineData(10.6f, 0)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void SetValue_AddsTheStepRoundedHalfToEvenAndIgnoresStepsBelowOne(float step, int coins)
    {
        using var host = new HostEngine();
        var bar = Make(host);
        // For 10.6 the bar is first set to 10, so the step is 0.6. Rounding would make that 1, so
        // pending staying the same shows that steps below 1 are dropped before rounding.
        if (step > 10)
        {
            bar.SetValue(10);
            var before = bar.pending;
            bar.SetValue(step);
            Assert.Equal(before, bar.pending);
            return;
        }
        bar.SetValue(step);
        Assert.Equal(coins, bar.pending);
    }

    [Fact]
    public void Coins_LaunchEverySixthOrSeventhFrameAndEachAddsOneUnitOnLanding()
    {
        using var host = new HostEngine();
        var bar = Make(host);
        bar.SetValue(4);
        var launches = new List<int>();
        for (var frame = 0; frame < 120; frame++)
        {
            // A launch takes one coin from pending, so a fall across a single frame marks the
            // frame of that launch.
            var pending = bar.pending;
            host.Runtime.Step(1.0 / 60);
            if (bar.pending < pending)
                launches.Add(frame);
        }
        Assert.Equal(4, launches.Count);
        // Four launches leave three gaps, and each must be 6 or 7 frames.
        Assert.All(launches.Zip(launches.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 6, 7));
        Assert.Equal(4, bar.slider!.value);
        Assert.Empty(bar.instanceList);
    }

    [Fact]
    public void FillingAtOnce_RemovesTheFlyingCoinsAndTheyAddNothingLater()
    {
        using var host = new HostEngine();
        var bar = Make(host);
        bar.SetValue(5);
        // Ten frames are enough for a first launch but not for all five, so coins are both in the
        // air and pending.
        host.Runtime.StepFrames(10);
        Assert.NotEmpty(bar.instanceList);
        // 25 is above the maximum, which fills the bar at once to 20 and drops both kinds of coin.
        bar.SetValue(25);
        Assert.Equal(20, bar.slider!.value);
        Assert.Equal(0, bar.pending);
        Assert.Empty(bar.instanceList);
        bar.ResetValue();
        // With the bar back at 0, a coin that had survived the filling would land within these
        // frames and raise the value.
        host.Runtime.StepFrames(120);
        Assert.Equal(0, bar.slider.value);
    }

    [Fact]
    public void Reset_WithCoinsInTheAir_KeepsCountingThemSoLaterCoinsAimAtFreeUnits()
    {
        using var host = new HostEngine();
        var bar = Make(host);
        bar.SetValue(5);
        host.Runtime.StepFrames(10);
        var inTheAir = bar.instanceList.Count;
        Assert.True(inTheAir >= 1);
        // The reset drops the pending coins but not the flying ones. With one in the air and three
        // set afterwards, the bar ends at 1 + 3 = 4.
        bar.ResetValue();
        bar.SetValue(3);
        for (var frame = 0; frame < 120; frame++)
        {
            host.Runtime.Step(1.0 / 60);
            // Checked after each frame, because a count that drifted from the list would send
            // later coins to the wrong units.
            Assert.Equal(bar.instanceList.Count, bar.flying);
        }
        // The coins that were in the air still land and add their units.
        Assert.Equal(inTheAir + 3, bar.slider!.value);
    }

    [Fact]
    public void AnIdleBar_AllocatesNothingInItsFrames()
    {
        using var host = new HostEngine();
        Make(host);
        // The settings the engine was started with are written out once; that is not the bar's doing.
        Settings.Save();
        // Warm-up frames, so that one-time allocations fall outside the measurement.
        host.Runtime.StepFrames(10);
        // The counter covers just the current thread, which is also the one that steps the frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Runtime.StepFrames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
