/*
 * Checks where two kinds of prize wheel come to rest and how often they call back.
 * SpinToEveryPrize spins a wheel to its prizes at several frame rates and leaves the resting angle
 * to a check passed in. BonusWheel rests at -12 x (k - 1) degrees and SpinWheel in the middle of a
 * segment, at 12 x (r - 0.5), so the same number means a different angle on each. A wheel needs
 * animationCurves before StartSpin, and frames must be stepped for it to turn and raise
 * onReelStop.
 */
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven.Host.Tests;

public sealed class WheelTests
{
    private static readonly double[] frameRates = [20, 60, 144];

    // A curve that overshoots and one that ends short of 1: neither may move the wheel off its prize.
    private static List<Curve> Curves() =>
    [
        Curve.Linear(0, 0, 1, 1),
        new Curve(new Keyframe(0, 0), new Keyframe(0.7f, 1.1f), new Keyframe(1, 1)),
        Curve.Linear(0, 0, 1, 0.9f),
    ];

    /// <summary>
    /// Gives the position in segments from zero, so 42 degrees at 12 a segment is 3.5, the middle
    /// of the fourth segment.
    /// </summary>
    private static float Prize(float z, float anglePerItem) => Angles.Normalize(z) / anglePerItem;

    /// <summary>How far apart two wheel angles are on the dial, in degrees.</summary>
    private static float Apart(float a, float b)
    {
        // The difference can go round either way, so the shorter arc is taken: 1 and 359 give 2,
        // not 358.
        var d = Angles.Normalize(a - b);
        return MathF.Min(d, 360 - d);
    }

    /// <summary>
    /// Spins to each prize at each frame rate for a second and a half of frames; every spin must call back
    /// exactly once before <paramref name="rests"/> checks where the wheel came to rest.
    /// </summary>
    private static void SpinToEveryPrize(HostEngine host, int prizeCount, WiredEvent onStop, Action<int> spin, Action<int, double> rests)
    {
        var stops = 0;
        onStop.AddListener(() => stops++);
        // Gives the wheel its first frame before the spins below; the Lua test covers a spin that
        // starts earlier than that.
        host.Runtime.Step(1.0 / 60);
        foreach (var fps in frameRates)
        {
            for (var k = 1; k <= prizeCount; k++)
            {
                stops = 0;
                spin(k);
                // Frame count and step length balance out, so the time is 1.5 s at each rate: 30
                // steps at 20 fps, 216 at 144. The wheel is not reset between spins, so a spin
                // starts from the last resting place.
                host.Runtime.StepFrames((int)(fps * 1.5), 1 / fps);
                Assert.Equal(1, stops);
                rests(k, fps);
            }
        }
    }

    [Fact]
    public void BonusWheel_RestsOnEveryPrizeAtEveryFrameRateAndCallsBackOnce()
    {
        using var host = new HostEngine();
        var wheel = new SceneObject("wheel").AddComponent<BonusWheel>();
        wheel.animationCurves = Curves();
        // StartSpin returns the signed target: two full turns back plus 12 degrees for each prize
        // after the first, so prize 5 gives -768.
        SpinToEveryPrize(host, wheel.prizeCount, wheel.onReelStop,
            k => Assert.Equal(-720 - 12 * (k - 1), wheel.StartSpin(k), 3),
            (k, fps) =>
            {
                Assert.False(wheel.IsSpinning);
                // Prize k sits (k − 1) segments clockwise of zero.
                Assert.True(Apart(-12f * (k - 1), wheel.Transform.LocalEulerAngles.Z) < 0.01f, $"prize {k} at {fps} fps");
            });
    }

    [Fact]
    public void BonusWheel_StopToTargetAngleLandsOnTheSamePrizeAsASpinFromAnyStartAngle()
    {
        using var host = new HostEngine();
        var wheel = new SceneObject("wheel").AddComponent<BonusWheel>();
        wheel.animationCurves = Curves();
        host.Runtime.Step(1.0 / 60);
        var stops = 0;
        wheel.onReelStop.AddListener(() => stops++);
        foreach (var start in new[] { 0f, 37f, 200f, 359f })
        {
            wheel.Transform.LocalEulerAngles = new(0, 0, start);
            wheel.StopToTargetAngle(5);
            var direct = Angles.Normalize(wheel.Transform.LocalEulerAngles.Z);
            // The start angle is put back so that the spin begins where the direct stop began and
            // the two results can be compared.
            wheel.Transform.LocalEulerAngles = new(0, 0, start);
            wheel.StartSpin(5);
            host.Runtime.StepFrames(90);
            Assert.True(Apart(direct, wheel.Transform.LocalEulerAngles.Z) < 0.01f);
            Assert.True(Apart(-48, direct) < 0.01f);
        }
        // Four start angles made four spins and four direct stops, yet four calls came, so
        // StopToTargetAngle does not raise onReelStop.
        Assert.Equal(4, stops);
    }

    [Fact]
    public void SpinWheel_RestsInTheMiddleOfEverySegmentFromAnyStartAngle()
    {
        using var host = new HostEngine();
        var wheel = new SceneObject("wheel").AddComponent<SpinWheel>();
        wheel.animationCurves = Curves();
        SpinToEveryPrize(host, wheel.prizeCount, wheel.onReelStop,
            r => wheel.StartSpin(r),
            (r, _) => Assert.Equal(r - 0.5f, Prize(wheel.Transform.LocalEulerAngles.Z, 12), 2));
    }

    [Fact]
    public void SpinWheel_RestartedWhileSpinningGoesOnFromWhereItIsAndStopsOnce()
    {
        using var host = new HostEngine();
        var wheel = new SceneObject("wheel").AddComponent<SpinWheel>();
        wheel.animationCurves = Curves();
        var stops = 0;
        wheel.onReelStop.AddListener(() => stops++);
        host.Runtime.Step(1.0 / 60);
        wheel.StartSpin(4);
        host.Runtime.StepFrames(20);
        var midway = wheel.Transform.LocalEulerAngles.Z;
        Assert.NotEqual(0, midway);
        wheel.StartSpin(7);
        host.Runtime.StepFrames(90);
        // The interrupted spin to 4 must not call back. The one call belongs to the spin to 7,
        // which rests at 7 - 0.5 = 6.5.
        Assert.Equal(1, stops);
        Assert.Equal(6.5f, Prize(wheel.Transform.LocalEulerAngles.Z, 12), 2);
    }

    /// <summary>
    /// Both rows spin to 4: SpinWheel rests at 3.5 x 12 = 42 and BonusWheel at -3 x 12 = -36. The
    /// -720 is two whole turns, which Apart cancels.
    /// </summary>
    [Theory]
    [InlineData("Vorn.SpinWheel", 42 - 720)]
    [InlineData("Vorn.BonusWheel", -720 - 36)]
    public void Wheels_SpunFromLuaInTheFrameTheyWereAddedStopAndCallBack(string wheelClass, float rest)
    {
        using var host = new HostEngine();
        using var lua = ListsFromLuaTests.Lua();
        // The script adds the wheel and spins it at once, before the wheel's first frame has come.
        lua.DoString($$"""
            stops = 0
            local node = Host.Engine.SceneObject("wheel")
            wheel = node:AddComponent(typeof(Host.{{wheelClass}}))
            wheel.animationCurves = { Host.Engine.Curve.Linear(0, 0, 1, 1) }
            wheel.onReelStop:AddListener(function() stops = stops + 1 end)
            wheel:StartSpin(4)
            """);
        host.Runtime.StepFrames(90, 1.0 / 60);
        var (stops, z) = ((long)lua.DoString("return stops")[0]!, Convert.ToSingle(lua.DoString("return wheel.Transform.LocalEulerAngles.Z")[0]));
        Assert.Equal(1, stops);
        Assert.True(Apart(rest, z) < 0.01f, $"{wheelClass} rests at {z}, not {rest}");
    }

    [Fact]
    public void Wheels_WithoutCurvesRefuseToSpin()
    {
        using var host = new HostEngine();
        var o = new SceneObject("wheel");
        var bonus = o.AddComponent<BonusWheel>();
        var spin = o.AddComponent<SpinWheel>();
        Assert.Contains("no animation curves", Assert.Throws<InvalidOperationException>(() => bonus.StartSpin(1)).Message);
        Assert.Throws<InvalidOperationException>(() => spin.StartSpin(1));
    }

    [Fact]
    public void BonusWheel_ResetsItsRotationOnEnableOnlyWhenAsked()
    {
        using var host = new HostEngine();
        var o = new SceneObject("wheel");
        var wheel = o.AddComponent<BonusWheel>();
        // The angle is set after the component was added, so turning the object off and on brings
        // the enable that is being tested.
        o.Transform.LocalEulerAngles = new(0, 0, 90);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(90, o.Transform.LocalEulerAngles.Z, 2);
        wheel.resetRotationOnEnable = true;
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(0, o.Transform.LocalEulerAngles.Z, 2);
    }
}
