/*
 * Starts the built program through the dotnet host and checks its exit code, its error text and
 * the files it writes. Run does the launching for each test: it passes the arguments, lets the
 * test adjust the environment, and returns the exit code with both output streams. Data folders
 * come from TempData, so no run sees the settings of another.
 */
using System.Diagnostics;

namespace QuartzHaven.Desktop.Tests;

/// <summary>Runs the real program as a separate process.</summary>
public sealed class ProgramRunTests
{
    private static (int Code, string Out, string Err) Run(Action<ProcessStartInfo> setup, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quartz-haven.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // Runs after the arguments are added and before the start, the last moment at which a
        // change to the environment reaches the child.
        setup(info);
        using var p = Process.Start(info)!;
        // Both streams are read while the program runs; if one pipe filled up unread, the program
        // would block and the wait would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // True also ends processes that the program itself started.
            p.Kill(true);
            throw new TimeoutException("quartz-haven did not exit within a minute");
        }
        p.WaitForExit();
        return (p.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }

    private static string TempData() => Directory.CreateTempSubdirectory("qh-desktop-").FullName;

    [Theory]
    [InlineData(null)]
    [InlineData("x11")]
    public void WithoutADisplayTheProgramSaysSoInOneLineAndPointsToHeadless(string? driver)
    {
        var (code, _, err) = Run(i =>
        {
            // Inherited variables are removed so that the outcome is the same on a desktop that
            // has a display. The "x11" row then names a driver that has none to connect to.
            i.Environment.Remove("DISPLAY");
            i.Environment.Remove("WAYLAND_DISPLAY");
            i.Environment.Remove("SDL_VIDEODRIVER");
            i.Environment.Remove("SDL_VIDEO_DRIVER");
            if (driver != null)
                i.Environment["SDL_VIDEODRIVER"] = driver;
        }, "--data", TempData(), "--frames", "1");
        Assert.NotEqual(0, code);
        // Dropping empty entries keeps the final line break from counting as a second line.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
    }

    [Fact]
    public void BadOptionExitsWithCodeTwoAndOneLine()
    {
        var (code, _, err) = Run(_ => { }, "--size", "big");
        Assert.Equal(2, code);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--size", err);
    }

    [Fact]
    public void HeadlessRunStoresSetSettingsAndQuitsAfterItsFrames()
    {
        var data = TempData();
        var (code, _, err) = Run(_ => { }, "--headless", "--uncapped", "--frames", "5", "--data", data, "--set", "setting_music=0", "--set", "who=me");
        // The error text is the failure message, so a failed run explains itself.
        Assert.True(code == 0, err);
        var settings = File.ReadAllText(Path.Combine(data, "settings.json"));
        // The number is stored without quotes and the name with them, so the type chosen by the
        // parser survives in the file.
        Assert.Contains("\"setting_music\": 0", settings);
        Assert.Contains("\"who\": \"me\"", settings);
    }

    [Fact]
    public void ScreenshotIsAPngAtTheDeviceScreenSize()
    {
        // The "shots" folder does not exist yet, so the program has to create it.
        var shot = Path.Combine(TempData(), "shots", "last.png");
        // Runs without --headless, which the parser refuses beside --screenshot, so this test
        // needs a display.
        var (code, _, err) = Run(_ => { }, "--frames", "3", "--uncapped", "--size", "320x200", "--data", TempData(), "--screenshot", shot);
        Assert.True(code == 0, err);
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot));
        Assert.Equal((320, 200), (image.Width, image.Height));
    }
}
