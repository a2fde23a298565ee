using System.Numerics;

namespace QuartzHaven.Desktop.Tests;

public sealed class LetterboxTests
{
    // Screen 1280x720 in windows of other shapes: (window point) -> (screen pixel), lower-left origin.
    [Theory]
    [InlineData(1280, 720, 0, 0, 0, 720, true)]
    [InlineData(1280, 720, 640, 360, 640, 360, true)]
    [InlineData(1280, 720, 1279, 719, 1279, 1, true)]
    [InlineData(640, 360, 320, 180, 640, 360, true)]
    // Too tall a window: bars above and below, 140 units each.
    [InlineData(1280, 1000, 640, 140, 640, 720, true)]
    [InlineData(1280, 1000, 640, 100, 640, 760, false)]
    [InlineData(1280, 1000, 640, 859, 640, 1, true)]
    // Too wide a window at half scale: bars left and right.
    [InlineData(1000, 360, 180, 0, 0, 720, true)]
    [InlineData(1000, 360, 100, 180, -160, 360, false)]
    public void MousePointMapsIntoScreenPixels(float ww, float wh, float mx, float my, float sx, float sy, bool inside)
    {
        var box = new Letterbox(1280, 720, ww, wh);
        Assert.Equal(inside, box.ToScreen(mx, my, out var p));
        Assert.Equal(new Vector2(sx, sy), p);
    }

    [Fact]
    public void PortraitScreenInLandscapeWindowIsCentredWithSideBars()
    {
        var box = new Letterbox(720, 1280, 1280, 720);
        Assert.Equal((438, 0, 405, 720), box.Viewport());
        Assert.True(box.ToScreen(640, 360, out var centre));
        Assert.Equal(360, centre.X, 0.5f);
        Assert.Equal(640, centre.Y, 0.5f);
    }
}
