/*
 * Carries a run from parsed options to a process exit code. The outer Run prepares the build
 * settings, the clock and the terminal log, and makes sure the log is flushed however the run
 * ends. The inner Run owns the engine runtime: it applies the settings, builds the launch scene
 * and hands over to the headless or the window loop, whose result becomes the exit code.
 */
using System.Runtime.InteropServices;
using QuartzHaven.Engine;

namespace QuartzHaven.Desktop;

/// <summary>Starts the engine with the options given and runs it in a window or headless until it quits.</summary>
internal static class DesktopApp
{
    public const int NoDisplayExitCode = 1;

    public static int Run(DesktopOptions options, TextWriter error)
    {
        var build = LoadBuildSettings(error);
        var clock = new RealClock();
        var terminal = new TerminalLog(Console.Out, error, clock, options.Verbose);
        // A stop signal (Ctrl+C, or a terminate from a script or the system) ends the process without coming back
        // through the finally below; the counts still due would be lost with it.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => terminal.Flush());
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => terminal.Flush());
        try
        {
            return Run(options, build, clock, terminal, error);
        }
        finally
        {
            terminal.Flush();
        }
    }

    /// <summary>
    /// The runtime is disposed when this method returns, before the caller's final flush, so
    /// messages logged during disposal are still written out.
    /// </summary>
    private static int Run(DesktopOptions options, BuildSettings build, IClock clock, TerminalLog terminal, TextWriter error)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            PackageDir = options.PackageDir,
            DataDir = options.DataDir,
            Identifier = options.Identifier ?? build.Identifier,
            Platform = options.Platform,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Headless = options.Headless,
            Verbose = options.Verbose,
            Clock = clock,
            LogSink = terminal,
            Build = build,
        });
        runtime.AddSystem(FramePhase.Input, terminal.Tick);
        // Applied in the order given, so the last value of a repeated key wins. Anything that is
        // not an int must be a string, or the cast throws. This comes before the launch scene is
        // built, so that code started there finds the values in place.
        foreach (var (key, value) in options.Settings)
        {
            if (value is int whole)
                runtime.Settings.SetInt(key, whole);
            else
                runtime.Settings.SetString(key, (string)value);
        }
        // With no settings given, nothing is saved at this point.
        if (options.Settings.Count > 0)
            runtime.Settings.Save();

        LaunchScene.Build();
        var list = DrawSystem.Of(runtime).List;
        if (options.Headless)
            return HeadlessLoop.Run(runtime, options);
        try
        {
            return WindowLoop.Run(runtime, options, list, error);
        }
        catch (DisplayUnavailableException e)
        {
            // Only a missing display is turned into an exit code; other exceptions pass through to
            // the caller, which flushes the log on the way out.
            error.WriteLine($"quartz-haven: no display to open a window on ({e.Message.Trim()}); run with --headless to go without one");
            return NoDisplayExitCode;
        }
    }

    /// <summary>
    /// A missing, unreadable or malformed file is not fatal: the reason is reported and the
    /// defaults are used. It writes straight to the error writer because the terminal log does not
    /// exist yet.
    /// </summary>
    private static BuildSettings LoadBuildSettings(TextWriter error)
    {
        var path = Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName);
        try
        {
            return BuildSettings.Load(path);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"quartz-haven: {e.Message}; using the built-in defaults");
            return BuildSettings.Defaults;
        }
    }
}
