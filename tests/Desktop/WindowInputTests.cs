using System.Diagnostics;
using QuartzHaven.Engine;

namespace QuartzHaven.Desktop.Tests;

/// <summary>A click from the window system reaches the engine as one finger going down and up.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests
{
    [Fact]
    public void XdotoolClickArrivesAsPointerDownAndUpInScreenPixels()
    {
        using var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 200, ScreenHeight = 100, Clock = new RealClock(), LogSink = new ListLogSink() });
        using var window = SdlWindow.Open("input test " + Environment.ProcessId, 400, 200);
        var pump = new SdlEventPump(window, runtime);
        var seen = new List<InputEvent>();
        runtime.AddSystem(FramePhase.Input, () => seen.AddRange(runtime.Input.FrameEvents));

        // Let the window be mapped before clicking into it.
        Settle(pump, runtime, TimeSpan.FromMilliseconds(300));
        var id = Xdotool("search", "--sync", "--onlyvisible", "--name", "input test " + Environment.ProcessId).Split('\n')[0];
        Xdotool("mousemove", "--window", id, "100", "50", "click", "1");

        var watch = Stopwatch.StartNew();
        while (!seen.Any(e => e.Kind == InputEventKind.PointerUp) && watch.Elapsed < TimeSpan.FromSeconds(5))
            Settle(pump, runtime, TimeSpan.FromMilliseconds(20));

        var down = Assert.Single(seen, e => e.Kind == InputEventKind.PointerDown);
        Assert.Single(seen, e => e.Kind == InputEventKind.PointerUp);
        // The window is twice the screen: (100, 50) from its top left is (50, 75) from the screen's lower left.
        Assert.Equal(50, down.Position.X, 1f);
        Assert.Equal(75, down.Position.Y, 1f);
    }

    private static void Settle(SdlEventPump pump, Runtime runtime, TimeSpan time)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < time)
        {
            pump.Pump();
            runtime.Step();
            Thread.Yield();
        }
    }

    internal static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed");
        return output.Trim();
    }
}

/// <summary>Tests that open windows run one at a time: the window system is not to be driven from two threads.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<GlHarness>
{
    public const string Name = "window";
}
