/*
 * Plays a generated clip through the real decoder process and checks pictures, seeking, sound,
 * process lifetime and errors. The clip is made once and shared by the tests, while each test gets
 * a runtime and log of its own. Decoding runs beside the test, so tests step frames until a
 * condition holds instead of counting on a fixed number of steps. Since frame N is filled with red
 * N × 8, a pixel proves that the picture shown matches the frame number reported.
 */
using System.Diagnostics;

namespace QuartzHaven.Engine.Tests.Video;

public sealed class VideoPlayerTests : IClassFixture<GeneratedClip>, IDisposable
{
    /// <summary>
    /// Limit in real time for one StepUntil call, not for a whole test.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(20);
    private readonly GeneratedClip clip;
    private readonly ListLogSink log = new();
    private readonly Runtime runtime;
    /// <summary>
    /// Nothing sets this event, so waiting on it is simply a pause that ends by time-out.
    /// </summary>
    private readonly ManualResetEventSlim never = new();

    public VideoPlayerTests(GeneratedClip clip)
    {
        this.clip = clip;
        runtime = TestEngine.Start(sink: log);
    }

    public void Dispose()
    {
        // One test has already disposed the runtime by the time this runs, so a second Dispose
        // must be harmless.
        runtime.Dispose();
        never.Dispose();
    }

    private VideoPlayer NewPlayer(bool loop = false)
    {
        var player = new SceneObject("video").AddComponent<VideoPlayer>();
        // Playback is left to the test's own Play call, so handlers and settings are in place
        // before it starts.
        player.playOnAwake = false;
        player.clip = new VideoClip("counter", clip.Path);
        player.isLooping = loop;
        return player;
    }

    /// <summary>Steps frames of 0.1 s until the condition holds; the decoder works on its own threads meanwhile.</summary>
    private void StepUntil(Func<bool> done, Action? eachFrame = null)
    {
        // The condition is tested before the first step, so one that already holds costs no frame.
        // The callback runs after each step and before the next test of the condition, which lets
        // it set the flag being waited for.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < patience, "the video did not get there in time");
            runtime.Step(0.1);
            eachFrame?.Invoke();
            never.Wait(2);
        }
    }

    /// <summary>
    /// Red is the first channel of the first pixel. The player must already have a texture.
    /// </summary>
    private static int Red(VideoPlayer player) => ((Texture2D)player.texture!).Pixels[0];

    [Fact]
    public void ClipPlaysEveryFrameInOrderToItsEndAndStops()
    {
        var player = NewPlayer();
        var ended = 0;
        player.loopPointReached += _ => ended++;
        Assert.Equal(0UL, player.frameCount);
        player.Play();
        var seen = new List<long>();
        // One frame can be on show for several steps, so it is noted only when the number changes;
        // a skipped or repeated frame would then break the sequence compared below. Frame 10 must
        // read 78 to 82, which cannot be confused with frame 11 at 86 to 90.
        StepUntil(() => ended > 0, () =>
        {
            if (player.frame >= 0 && (seen.Count == 0 || seen[^1] != player.frame))
            {
                seen.Add(player.frame);
                Assert.InRange(Red(player), player.frame * 8 - 2, player.frame * 8 + 2);
            }
        });
        Assert.Equal(Enumerable.Range(0, GeneratedClip.Frames).Select(i => (long)i), seen);
        Assert.Equal((ulong)GeneratedClip.Frames, player.frameCount);
        Assert.Equal(3.0, player.length, 3);
        Assert.Equal(1, ended);
        Assert.False(player.isPlaying);
        // Stepping on after the end must neither clear the last picture's number nor start the
        // clip again.
        runtime.StepFrames(3);
        Assert.Equal(29, player.frame);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void SeekShowsTheFrameAskedForAndALoopStartsAgainFromTheFirst()
    {
        var player = NewPlayer(loop: true);
        var loops = 0;
        player.loopPointReached += _ => loops++;
        player.Play();
        StepUntil(() => player.isPrepared);
        player.frame = 25;
        StepUntil(() => player.frame >= 25);
        // Playback goes on after the seek, so the player may be one frame further when it is
        // looked at.
        Assert.InRange(player.frame, 25, 26);
        Assert.InRange(Red(player), (int)player.frame * 8 - 2, (int)player.frame * 8 + 2);
        // A low frame number alone could come from the first pass, so the loop count is required
        // as well.
        StepUntil(() => loops == 1 && player.frame is >= 0 and < 5);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void SoundIsDecodedIntoTheMixerAndGoesWithThePlayer()
    {
        var player = NewPlayer();
        player.Play();
        StepUntil(() => player.isPrepared);
        Assert.Equal(1, AudioMixer.Current.StreamCount);
        var buffer = new float[4800];
        var heard = false;
        // The first pulls may be silent while decoding catches up, so the test keeps pulling until
        // a sample rises above 0.05.
        StepUntil(() => heard, () =>
        {
            SoundOutput.Current.Pull(buffer);
            heard = buffer.Any(s => Math.Abs(s) > 0.05f);
        });
        // No frame is stepped between muting and pulling, so the mute must act on the very next
        // buffer.
        player.SetDirectAudioMute(0, true);
        SoundOutput.Current.Pull(buffer);
        Assert.All(buffer, s => Assert.Equal(0, s));
        EngineObject.Destroy(player.SceneObject);
        runtime.StepFrames(1);
        Assert.Equal(0, AudioMixer.Current.StreamCount);
    }

    [Fact]
    public void NoDecodingProcessOutlivesItsPlayerOrTheEngine()
    {
        var first = NewPlayer();
        var second = NewPlayer();
        first.Play();
        second.Play();
        StepUntil(() => first.isPrepared && second.isPrepared);
        // The ids are noted while both players are alive, because they are needed after the engine
        // has gone.
        var ids = VideoProcesses.Current.ProcessIds();
        Assert.NotEmpty(ids);
        EngineObject.Destroy(first.SceneObject);
        runtime.StepFrames(1);
        Assert.Equal(1, VideoProcesses.Current.Count);
        runtime.Dispose();
        foreach (var id in ids)
            Assert.True(HasExited(id), $"decoder process {id} is still running: " + (File.Exists($"/proc/{id}/status") ? File.ReadAllText($"/proc/{id}/status")[..200] : ""));
    }

    private static bool HasExited(int id)
    {
        // GetProcessById throws ArgumentException when no process has the id, which counts as
        // exited. One that is still closing down gets five seconds.
        try
        {
            using var p = Process.GetProcessById(id);
            return p.WaitForExit(5000);
        }
        catch (ArgumentException)
        {
            return true;
        }
    }

    [Theory]
    [InlineData("-i", "starts with \"-\"")]
    [InlineData("ftp://127.0.0.1/a.mp4", "not a file, http or https")]
    [InlineData("concat:a.mp4|b.mp4", "not a file, http or https")]
    [InlineData("relative/a.mp4", "neither absolute")]
    public void UnsafeAddressesAreRefusedBeforeAnyProgramStarts(string address, string reason)
    {
        // NewPlayer has set a clip, so the source must be switched for the address to be used. No
        // frame is stepped after Play: the refusal has to be reported within the call itself.
        var player = NewPlayer();
        player.source = VideoSource.Url;
        player.url = address;
        string? reported = null;
        player.errorReceived += (_, m) => reported = m;
        player.Play();
        Assert.Contains(reason, reported);
        Assert.Equal(0, VideoProcesses.Current.Count);
        Assert.Contains(log.Errors, e => e.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void BrokenVideoIsALoggedErrorAndNeverPrepares()
    {
        var broken = System.IO.Path.Combine(clip.Folder, "broken.mkv");
        // The first 300 bytes leave a file that exists but is cut off, so the failure has to come
        // from decoding, not from a missing file.
        File.WriteAllBytes(broken, [.. File.ReadAllBytes(clip.Path).Take(300)]);
        var player = NewPlayer();
        player.clip = new VideoClip("broken", broken);
        string? reported = null;
        player.errorReceived += (_, m) => reported = m;
        player.Play();
        StepUntil(() => reported != null);
        Assert.False(player.isPrepared);
        Assert.Contains(log.Errors, e => e.Contains("broken.mkv", StringComparison.Ordinal));
    }
}
