using System.Diagnostics;

namespace QuartzHaven.Desktop.Tests;

/// <summary>A window asked larger than the screen is scaled down to the usable screen, whole and centred.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFitTests
{
    [Theory]
    // A portrait phone on a 1080-high screen, a wide one, one that fits, one inside a frame and a panel.
    [InlineData(720, 1280, 0, 0, 1920, 1080, 0, 607, 1080, 656, 0)]
    [InlineData(2400, 1080, 0, 0, 1920, 1080, 0, 1920, 864, 0, 108)]
    [InlineData(1280, 720, 0, 0, 1920, 1080, 0, 1280, 720, 320, 180)]
    [InlineData(720, 1280, 0, 40, 1920, 1040, 30, 568, 1010, 676, 70)]
    // A display that tells nothing of its size leaves the asked size.
    [InlineData(720, 1280, 0, 0, 0, 0, 0, 720, 1280, 0, 0)]
    public void A_window_fits_the_usable_screen_keeping_its_shape(int w, int h, int ax, int ay, int aw, int ah, int titleBar,
        int fitW, int fitH, int fitX, int fitY) =>
        Assert.Equal(new WindowFit(fitW, fitH, fitX, fitY), WindowFit.Within(w, h, ax, ay, aw, ah, top: titleBar));

    [Fact]
    public void A_window_taller_or_wider_than_the_screen_opens_and_turns_within_it()
    {
        var title = "fit test " + Environment.ProcessId;
        // Larger than any screen the tests meet, in the shape of a portrait phone.
        using var window = SdlWindow.Open(title, 4000, 8000);
        var area = window.UsableArea;
        Assert.True(area.Width > 0 && area.Height > 0, "the display tells no usable area");
        var id = WindowInputTests.Xdotool("search", "--sync", "--onlyvisible", "--name", title).Split('\n')[0];

        AssertWithin(area, Geometry(id), 0.5);
        window.Resize(8000, 4000);
        AssertWithin(area, Geometry(id), 2);
    }

    private static void AssertWithin((int X, int Y, int Width, int Height) area, (int X, int Y, int Width, int Height) seen, double shape)
    {
        Assert.InRange(seen.X, area.X, area.X + area.Width - seen.Width);
        Assert.InRange(seen.Y, area.Y, area.Y + area.Height - seen.Height);
        Assert.Equal(shape, (double)seen.Width / seen.Height, 2);
        // Scaled down only as far as the screen needs.
        Assert.True(seen.Width >= area.Width - 2 || seen.Height >= area.Height - 2, $"{seen} is smaller than {area} needs");
    }

    /// <summary>The window's place and size as the window system has them, waited for until it has applied a change.</summary>
    private static (int X, int Y, int Width, int Height) Geometry(string id)
    {
        var watch = Stopwatch.StartNew();
        (int, int, int, int) last = default;
        while (watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            // The window's own changes reach the window system as its events are pumped, as each frame does.
            SDL.SDL3.SDL_PumpEvents();
            var values = WindowInputTests.Xdotool("getwindowgeometry", "--shell", id).Split('\n')
                .Select(l => l.Split('='))
                .ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
            var now = (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
            if (now == last)
                return now;
            last = now;
            Thread.Sleep(50);
        }
        return last;
    }
}
