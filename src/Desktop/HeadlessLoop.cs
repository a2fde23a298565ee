using QuartzHaven.Engine;

namespace QuartzHaven.Desktop;

/// <summary>The engine without a window: frames still follow the real clock, and sound plays silently on.</summary>
internal static class HeadlessLoop
{
    public static int Run(Runtime runtime, DesktopOptions options)
    {
        Clipboard.SetProvider(null);
        using var sound = SoundDevice.Open(runtime, silent: true);
        using var pacer = new FramePacer();
        var frames = 0;
        while (!runtime.HasQuit)
        {
            runtime.Step();
            frames++;
            if (options.Frames is { } limit && frames >= limit)
                runtime.QuitNow();
            if (!runtime.HasQuit)
                pacer.Wait(FrameRate.Target(options));
        }
        return runtime.ExitCode;
    }
}
