using System.Numerics;

namespace QuartzHaven.Desktop;

/// <summary>
/// Fits the device screen into the window at the largest scale that shows all of it, centred, with bars on
/// the two sides that are left over. The window's coordinates have their origin at the top left, y down;
/// the device screen's at the lower left, y up.
/// </summary>
internal readonly record struct Letterbox(int ScreenWidth, int ScreenHeight, float WindowWidth, float WindowHeight)
{
    public float Scale => Math.Min(WindowWidth / ScreenWidth, WindowHeight / ScreenHeight);

    /// <summary>Left edge of the picture in the window.</summary>
    public float OffsetX => (WindowWidth - ScreenWidth * Scale) / 2;

    /// <summary>Top edge of the picture in the window.</summary>
    public float OffsetY => (WindowHeight - ScreenHeight * Scale) / 2;

    /// <summary>Maps a window point to device-screen pixels; false when it lies in the bars.</summary>
    public bool ToScreen(float windowX, float windowY, out Vector2 screen)
    {
        var s = Scale;
        var x = (windowX - OffsetX) / s;
        var y = ScreenHeight - (windowY - OffsetY) / s;
        screen = new Vector2(x, y);
        return x >= 0 && x < ScreenWidth && y > 0 && y <= ScreenHeight;
    }

    /// <summary>The picture's rectangle in GL's window pixels (origin lower left), rounded to whole pixels.</summary>
    public (int X, int Y, int Width, int Height) Viewport()
    {
        var s = Scale;
        var w = (int)MathF.Round(ScreenWidth * s);
        var h = (int)MathF.Round(ScreenHeight * s);
        var x = (int)MathF.Round((WindowWidth - w) / 2);
        var y = (int)MathF.Round((WindowHeight - h) / 2);
        return (x, y, w, h);
    }
}
