/*
 * Makes a test clip with ffmpeg, which must be on the path, and times one engine step with the
 * video playing or stopped. Both setups share Start, so the two scenes differ only in whether Play
 * was called. Stop disposes the runtime before it deletes the folder holding the clip.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using QuartzHaven.Engine;

namespace QuartzHaven.Bench.Effects;

/// <summary>
/// The main thread's share of a frame while a 1280 × 720 video plays into a raw image (each new picture copied
/// into its texture), beside the same frame with the player stopped. Decoding runs on other threads.
/// </summary>
[MemoryDiagnoser]
public class VideoFrameBenchmarks
{
    private string? folder;
    private Runtime? runtime;
    private VideoPlayer? player;

    [GlobalSetup(Target = nameof(Stopped))]
    public void StartStopped() => Start(false);

    [GlobalSetup(Target = nameof(Playing720p))]
    public void StartPlaying() => Start(true);

    private void Start(bool playing)
    {
        folder = Directory.CreateTempSubdirectory("qh-bench-video-").FullName;
        var clip = Path.Combine(folder, "720p.mp4");
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=1280x720:rate=30:duration=60", "-c:v", "libx264", "-preset", "ultrafast", clip })
            start.ArgumentList.Add(a);
        using (var p = Process.Start(start)!)
        {
            // Reads the error pipe to its end before waiting; the other way round, a full pipe
            // could block ffmpeg and the wait would never return.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
        }
        runtime = new Runtime(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var o = new SceneObject("video");
        player = o.AddComponent<VideoPlayer>();
        var image = o.AddComponent<RawImage>();
        player.playOnAwake = false;
        player.clip = new VideoClip("720p", clip);
        // The clip lasts 60 seconds, so looping keeps pictures coming in a longer run.
        player.isLooping = true;
        player.prepareCompleted += p => image.Texture = p.texture;
        if (playing)
            player.Play();
        var wait = new ManualResetEventSlim();
        var watch = Stopwatch.StartNew();
        // Steps of zero seconds let the player prepare without advancing game time, for at most
        // ten seconds; the stopped case skips the loop.
        while (playing && !player.isPrepared && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            runtime.Step(0);
            wait.Wait(5);
        }
    }

    [GlobalCleanup]
    public void Stop()
    {
        runtime?.Dispose();
        if (folder != null)
            Directory.Delete(folder, true);
    }

    /// <summary>
    /// The step matches the clip's 30 pictures a second.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void Stopped() => runtime!.Step(1 / 30.0);

    [Benchmark]
    public void Playing720p() => runtime!.Step(1 / 30.0);
}
