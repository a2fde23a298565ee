/*
 * Checks two video components, CustomVideo and UIPlayVideo, by playing a generated clip, first
 * from C# and then from Lua. Each test builds an object with a VideoPlayer and a RawImage, adds
 * the component under test and starts playback. StepUntil then alternates game steps with short
 * real waits until a condition holds, because the decoder runs in real time while game time moves
 * only when the engine is stepped.
 */
using System.Diagnostics;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests.Video;
using QuartzHaven.Scripting;
using Vorn;

namespace QuartzHaven.Host.Tests.UI;

public sealed class VideoWrapperTests : IClassFixture<GeneratedClip>, IDisposable
{
    private readonly GeneratedClip clip;
    private readonly HostEngine engine = new();
    /// <summary>
    /// Nothing sets this event, so a timed Wait on it is a plain pause.
    /// </summary>
    private readonly ManualResetEventSlim never = new();

    public VideoWrapperTests(GeneratedClip clip)
    {
        this.clip = clip;
        // Set before a test body runs, because the tests name their clip only as "counter".
        BuiltinResources.Root = clip.Folder;
    }

    public void Dispose()
    {
        engine.Dispose();
        never.Dispose();
    }

    /// <summary>
    /// Each round steps 0.05 s of game time and then pauses for about 2 ms of real time. The 20 s
    /// limit counts real time and turns a stuck video into a failed test instead of a hang.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the video did not get there in time");
            engine.Runtime.Step(0.05);
            never.Wait(2);
        }
    }

    private static SceneObject VideoObject()
    {
        var o = new SceneObject("video");
        o.AddComponent<VideoPlayer>();
        o.AddComponent<RawImage>();
        return o;
    }

    [Fact]
    public void CustomVideoCallsBackOnceWhenPlayingAndReportsProgressEveryTenthOfASecond()
    {
        var video = VideoObject().AddComponent<CustomVideo>();
        video.SetVideo("file://" + clip.Path);
        Assert.Equal(0, video.GetProgress());
        var started = 0;
        var reports = new List<float>();
        video.UpdateProgress += reports.Add;
        video.Play(() => started++);
        StepUntil(() => started > 0);
        Assert.True(video.IsPlaying());
        Assert.NotNull(video._rawImage!.Texture);
        // Drops the reports of the start-up wait, so the count below covers just the 20 steps: 20
        // x 0.05 s is one second, or about ten reports, with one either way allowed.
        reports.Clear();
        for (var i = 0; i < 20; i++)
            engine.Runtime.Step(0.05);
        Assert.Equal(1, started);
        Assert.InRange(reports.Count, 9, 11);
        // The frames come from a decoder running in real time, which a busy machine can hold back for the
        // second of game time above; the progress must still rise as they arrive.
        StepUntil(() => reports[^1] > reports[0]);
        Assert.All(reports, r => Assert.InRange(r, 0, 1));
        video.Pause();
        Assert.True(video.IsPaused());
    }

    [Fact]
    public void CustomVideoThatNeverPreparesNeverCallsBack()
    {
        var video = VideoObject().AddComponent<CustomVideo>();
        video.SetVideo("file://" + Path.Combine(clip.Folder, "missing.mp4"));
        var started = false;
        video.Play(() => started = true);
        // The log line that names the file shows that the load was tried; ten more frames then
        // give an unwanted callback time to show itself.
        StepUntil(() => engine.Sink.Texts.Any(t => t.Contains("missing.mp4", StringComparison.Ordinal)));
        engine.Runtime.StepFrames(10);
        Assert.False(started);
        Assert.Equal(0, video.GetProgress());
    }

    [Fact]
    public void UIPlayVideoLogsAMissingClipAndPlaysAKnownOneSilently()
    {
        var video = VideoObject().AddComponent<UIPlayVideo>();
        Assert.Contains("PlayVideo Clip is Null in Awake", engine.Sink.Texts);
        video.SetVideoClip("nothing-here");
        Assert.Contains("PlayVideo Clip is Null In SetVideoClip", engine.Sink.Texts);
        video.SetVideoClip("../outside");
        Assert.Null(video.clip);

        // Counted after the refused names were logged, so an equal count after Play means the
        // known clip added no line.
        var before = engine.Sink.Texts.Count;
        video.SetVideoClip("counter");
        video.Play();
        Assert.Equal(before, engine.Sink.Texts.Count);
        StepUntil(() => video.GetVideoFinished());
        // Frames are numbered from zero, so the last is the frame count less one.
        Assert.Equal(GeneratedClip.Frames - 1, video.GetCurVideoFrame());
        Assert.Equal(3.0, video.GetVideoDuration(), 3);
        Assert.Contains(engine.Sink.Texts, t => t.StartsWith("cur_frame", StringComparison.Ordinal));
    }

    [Fact]
    public void LoopingVideoStaysFinishedFromItsFirstLoopPointUntilReset()
    {
        var o = VideoObject();
        var player = o.GetComponent<VideoPlayer>()!;
        // The clip must be on the player before UIPlayVideo is added, as that component looks for
        // one in its Awake.
        player.clip = new VideoClip("counter", clip.Path);
        player.isLooping = true;
        var video = o.AddComponent<UIPlayVideo>();
        video.Play();
        StepUntil(() => video.GetVideoFinished());
        StepUntil(() => video.GetCurVideoFrame() > 5);
        Assert.True(video.GetVideoFinished());
        video.Reset();
        Assert.False(video.GetVideoFinished());
        Assert.True(player.isPlaying);
    }
    [Fact]
    public void Scripts_play_both_kinds_of_video_and_hear_their_ends()
    {
        using var lua = new LuaEnv(new LuaOptions
        {
            Assemblies = [typeof(Runtime).Assembly, typeof(Services.ServiceRegistry).Assembly, typeof(LoggerHelper).Assembly],
        });
        var (clipObject, customObject) = (VideoObject(), VideoObject());
        lua.SetGlobal("clipObject", clipObject);
        lua.SetGlobal("customObject", customObject);
        // With two dollar signs, only double braces are filled in by C#, so Lua may use single
        // ones; Quote turns the path into a Lua string literal.
        lua.DoString($$"""
            clipVideo = clipObject:AddComponent(typeof(Host.UIPlayVideo))
            clipVideo:SetVideoClip("counter")
            clipVideo:SetDirectAudioVolume(0, 0.5)
            clipVideo:SetDirectAudioMute(0, true)
            clipVideo:Play()
            custom = customObject:AddComponent(typeof(Host.Vorn.CustomVideo))
            custom:SetVideo({{LuaEnv.Quote("file://" + clip.Path)}})
            progress = 0
            custom.UpdateProgress:Add(function(p) progress = p end)
            custom:Play(function() started = (started or 0) + 1 end)
            """);
        StepUntil(() => (bool)lua.DoString("return started ~= nil and progress > 0")[0]!);
        // Lua integers arrive as long and floats as double, hence 1L here and 3.0 below. The
        // script counts its callbacks, so a second one would give 2.
        Assert.Equal(new object?[] { 1L, true }, lua.DoString("return started, custom:IsPlaying()"));
        StepUntil(() => (bool)lua.DoString("return clipVideo:GetVideoFinished()")[0]!);
        Assert.Equal(new object?[] { 1L, 3.0 }, lua.DoString("return started, clipVideo:GetVideoDuration()"));
        lua.DoString("clipVideo:Reset() custom:Stop()");
        Assert.Equal(new object?[] { false, false }, lua.DoString("return clipVideo:GetVideoFinished(), custom:IsPlaying()"));
    }
}
