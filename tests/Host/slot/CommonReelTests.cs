/*
 * Tests of the slot reel: which art each row shows, where a spin comes to rest, and how its speed
 * develops. MakeReel builds a reel whose strip and art let every position be recognized, Rows
 * reads the picture back from where the images stand, and ArtAt gives the expected art for a
 * position. A spin goes from StartSpin over stepped frames to StopSpin with a target counted from
 * 1, and ends with isSpinning false and one callback.
 */
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class CommonReelTests
{
    /// <summary>
    /// The distance between two rows. It matches the 300 passed to Init, spread over three visible
    /// rows.
    /// </summary>
    private const float Pitch = 100;

    // Strip position p holds identifier 3p mod 10 (counted from 1, as the scripts count), so a slip by one shows.
    private static readonly int[] strip = Enumerable.Range(0, 10).Select(p => 3 * p % 10 + 1).ToArray();

    /// <summary>
    /// Identifiers count from 1 and the art from 0, so identifier 4 at position 1 shows "s3".
    /// </summary>
    private static readonly Sprite[] art = Enumerable.Range(0, 10)
        .Select(i => Sprite.Whole(new Texture2D("t" + i, 1, 1), "s" + i)).ToArray();

    /// <summary>
    /// The double remainder brings negative positions into 0 to 9: −1 becomes 9, and 3 × 9 mod 10
    /// gives "s7".
    /// </summary>
    private static string ArtAt(int position) => "s" + (3 * (((position % 10) + 10) % 10) % 10);

    /// <summary>
    /// Builds a reel with a template image as its first child. "tune" has to run before Init so
    /// that its settings are in place when the reel is laid out; "symbols" replaces the usual
    /// strip.
    /// </summary>
    private static CommonReel MakeReel(Action<CommonReelConfig>? tune = null, Action? done = null, int[]? symbols = null)
    {
        var reel = new SceneObject("reel").AddComponent<UiTransform>().SceneObject.AddComponent<CommonReel>();
        var template = new SceneObject("template").AddComponent<UiTransform>();
        template.SetParent(reel.Transform, false);
        template.SizeDelta = new Vector2(100, 100);
        template.SceneObject.AddComponent<Image>();
        reel.config.Sprites = art.ToList();
        tune?.Invoke(reel.config);
        reel.Init(300, symbols ?? strip, 1, done);
        return reel;
    }

    /// <summary>The art shown in each row, bottom (−1) to top (2), by where the images stand.</summary>
    private static Dictionary<int, string?> Rows(CommonReel reel)
    {
        var rows = new Dictionary<int, string?>();
        // Child 0 is the template and not a row, so the count starts at 1.
        for (var i = 1; i < reel.Transform.ChildCount; i++)
        {
            var child = reel.Transform.GetChild(i);
            // Images of a moving reel stand between rows and are assigned to the nearest. Two can
            // round to the same row halfway, so the later one overwrites and no exception is
            // raised.
            rows[(int)MathF.Round(child.LocalPosition.Y / Pitch)] = child.SceneObject.GetComponent<Image>()!.Sprite?.Name;
        }
        return rows;
    }

    [Fact]
    public void Init_ShowsTheStartPositionInTheMiddleRow()
    {
        using var host = new HostEngine();
        var reel = MakeReel();
        var rows = Rows(reel);
        // Position 0 stands in the middle row 1, and the strip wraps below it: row 0 shows
        // position 9 and row −1 position 8.
        Assert.Equal((ArtAt(8), ArtAt(9), ArtAt(0), ArtAt(1)), (rows[-1], rows[0], rows[1], rows[2]));
        // Four images, one more than the visible rows, plus the template.
        Assert.Equal(5, reel.Transform.ChildCount);
        Assert.False(reel.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void Spin_RestsOnEveryTargetAtEveryFrameRateCallingBackOnce(double fps)
    {
        using var host = new HostEngine();
        var calls = 0;
        var reel = MakeReel(done: () => calls++);
        for (var round = 0; round < 2; round++)
        {
            // The same reel is used for all targets in both rounds, so each spin starts from where
            // the previous one rested.
            for (var end = 1; end <= 10; end++)
            {
                calls = 0;
                reel.StartSpin();
                // About 0.4 s of spinning: 8 frames at 20 fps, 24 at 60, and 57 at 144, as the
                // cast cuts 57.6.
                host.Runtime.StepFrames((int)(fps * 0.4), 1 / fps);
                reel.StopSpin(end);
                string? lastMiddle = null;
                // Twenty seconds is the limit, so a reel that never stops fails on the call count
                // instead of hanging the test.
                for (var frame = 0; frame < fps * 20 && calls == 0; frame++)
                {
                    // Read before each step and only while spinning, so at the end it holds the
                    // last picture before the snap.
                    if (reel.isSpinning)
                        lastMiddle = Rows(reel).GetValueOrDefault(1);
                    host.Runtime.Step(1 / fps);
                }
                Assert.Equal(1, calls);
                Assert.False(reel.isSpinning);
                var rows = Rows(reel);
                var target = end - 1;
                Assert.Equal((ArtAt(target - 1), ArtAt(target), ArtAt(target + 1)), (rows[0], rows[1], rows[2]));
                // What stood in the middle row just before the snap is what rests there.
                Assert.Equal(ArtAt(target), lastMiddle);
                // A few frames more, in which a repeated callback would show up.
                host.Runtime.StepFrames(5, 1 / fps);
                Assert.Equal(1, calls);
            }
        }
    }

    [Fact]
    public void A_wrapping_image_keeps_the_art_of_the_position_it_wrapped_to_when_the_stop_begins_there()
    {
        using var host = new HostEngine();
        using var lua = ListsFromLuaTests.Lua();
        lua.DoString("function spin(reel) reel:StartSpin() end function stop(reel, e) reel:StopSpin(e) end");
        var spin = lua.GetFunction<Action<CommonReel>>("spin")!;
        var stop = lua.GetFunction<Action<CommonReel, int>>("stop")!;
        for (var end = 1; end <= 10; end++)
        {
            var reel = MakeReel();
            // The transforms are kept by identity, so each image can be followed through its wraps
            // whatever row it is in.
            var images = Enumerable.Range(1, 4).Select(i => reel.Transform.GetChild(i)).ToArray();
            string? Art(Transform t) => t.SceneObject.GetComponent<Image>()!.Sprite?.Name;
            var shown = images.Select(Art).ToArray();
            var heights = images.Select(t => t.LocalPosition.Y).ToArray();
            // With the start index 0 the image at the top shows position 1; each wrap brings the next one, and
            // the wrap that begins the stop moves the count to two above the target for the wraps after it.
            var top = 1;
            var stopPending = false;
            spin(reel);
            for (var frame = 0; frame < 60 * 20; frame++)
            {
                if (frame == 24)
                {
                    stop(reel, end);
                    stopPending = true;
                }
                host.Runtime.Step(1.0 / 60);
                // Leaves before comparing on the frame of the final snap, so only images in motion
                // are judged.
                if (!reel.isSpinning)
                    break;
                for (var i = 0; i < images.Length; i++)
                {
                    var (y, art) = (images[i].LocalPosition.Y, Art(images[i]));
                    // Images travel downwards, so a rise of more than one pitch can only be a wrap
                    // from the bottom to the top.
                    if (y > heights[i] + Pitch)
                    {
                        top = (top + 1) % 10;
                        Assert.True(ArtAt(top) == art, $"stop at {end}, frame {frame}: image {i} wrapped to position {top} but shows {art}");
                        // Done after the check, because the wrap that begins the stop still shows
                        // the next position in order. With end 4 the target is 3 and top becomes
                        // 5, so the next wrap must show position 6.
                        if (stopPending)
                            (stopPending, top) = (false, end - 1 + 2);
                    }
                    else
                    {
                        Assert.True(shown[i] == art, $"stop at {end}, frame {frame}: image {i} changed from {shown[i]} to {art} between wraps");
                    }
                    (shown[i], heights[i]) = (art, y);
                }
            }
            Assert.False(reel.isSpinning);
            // Still pending would mean that no wrap came after the stop, and that the case went
            // untested.
            Assert.False(stopPending);
        }
    }

    /// <summary>
    /// The awkward cases are a reel that starts at speed 0 with no acceleration, a minimum above
    /// the uniform speed, and a minimum of 0, with which a braking reel might never arrive.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 2f)]
    [InlineData(1f, 0f, 1f, 2f)]
    [InlineData(3f, 1f, 10f, 3f)]
    [InlineData(5f, 1f, 10f, 0f)]
    public void Stop_EndsWhateverTheSpeeds(float start, float acc, float uniform, float min)
    {
        using var host = new HostEngine();
        var calls = 0;
        var reel = MakeReel(c =>
        {
            c.startSpeed = start;
            c.acc_start = acc;
            c.uniformSpeed = uniform;
            c.minSpeed = min;
        }, () => calls++);
        reel.StartSpin();
        host.Runtime.StepFrames(30);
        reel.StopSpin(4);
        // One minute at 60 frames a second, so that slow reels get there as well.
        host.Runtime.StepFrames(60 * 60);
        Assert.Equal(1, calls);
        Assert.Equal(ArtAt(3), Rows(reel)[1]);
    }

    [Fact]
    public void Init_RefusesAStripShorterThanTen()
    {
        using var host = new HostEngine();
        // Init itself refuses the strip, before any spin, and the exception passes through
        // MakeReel.
        var e = Assert.Throws<ArgumentException>(() => MakeReel(symbols: [1, 2, 3]));
        Assert.Contains("at least 10", e.Message);
    }

    [Fact]
    public void Identifiers_OutsideTheArtShowNothing()
    {
        using var host = new HostEngine();
        // Counted from 1, identifier 0 corrects to −1 and 11 to 10: neither has art.
        var reel = MakeReel(symbols: [0, 11, 0, 11, 0, 11, 0, 11, 0, 11]);
        Assert.All(Rows(reel).Values, Assert.Null);
    }

    [Fact]
    public void Speed_TakesFiveSecondsFromStartToUniformWithTheDefaults()
    {
        using var host = new HostEngine();
        var reel = MakeReel();
        reel.StartSpin();
        // A second start while spinning must change nothing; the speeds below would show a restart
        // or doubled movement.
        reel.StartSpin();
        var offsets = new List<float>();
        for (var i = 0; i < 7 * 60; i++)
        {
            var before = reel.curOffset;
            host.Runtime.Step(1.0 / 60);
            // The change of offset in one frame times 60 is the speed per second.
            offsets.Add((reel.curOffset - before) * 60);
        }
        // The speed rises from 5 to 10 in five seconds, by 1 each second. Frame 150 is at 2.5 s
        // and gives 7.5; frame 360 is at 6 s, past the rise, and gives 10.
        Assert.Equal(5.0f, offsets[0], 1);
        Assert.Equal(7.5f, offsets[150], 1);
        Assert.Equal(10f, offsets[6 * 60], 3);
    }

    [Fact]
    public void HalfOneHalf_MovesTheReelDownHalfASymbolAtEachInit()
    {
        using var host = new HostEngine();
        var reel = MakeReel(c => c.mode = LayoutMode.HALF_ONE_HALF);
        // MakeReel has already called Init once, so this is the second time. Each call moves the
        // reel down by 50, and the shifts add up to −100.
        reel.Init(300, strip, 1, null);
        Assert.Equal(-100, reel.Transform.LocalPosition.Y, 3);
        // Exactly half goes down to 0 here, while 1.51 goes up to 2.
        Assert.Equal(0, reel.SnapToInt(0.5f));
        Assert.Equal(2, reel.SnapToInt(1.51f));
    }
}
