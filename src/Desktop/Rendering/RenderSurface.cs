namespace QuartzHaven.Desktop;

/// <summary>
/// Where a frame's screen batches go: a framebuffer (0 is the window), the device screen's size in pixels,
/// and the rectangle of the framebuffer the screen fills (the rest are bars).
/// </summary>
internal readonly record struct RenderSurface(uint Framebuffer, int ScreenWidth, int ScreenHeight,
    int ViewportX, int ViewportY, int ViewportWidth, int ViewportHeight, int FramebufferWidth, int FramebufferHeight)
{
    /// <summary>A surface the screen fills exactly: an offscreen copy at the device size.</summary>
    public static RenderSurface Exact(uint framebuffer, int width, int height) =>
        new(framebuffer, width, height, 0, 0, width, height, width, height);

    public bool HasBars => ViewportX != 0 || ViewportY != 0 || ViewportWidth != FramebufferWidth || ViewportHeight != FramebufferHeight;
}
