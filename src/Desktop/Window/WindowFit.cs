namespace QuartzHaven.Desktop;

/// <summary>
/// Where a window of a wanted size goes on the usable part of a display (the display less its panels):
/// scaled down as a whole when it does not fit, never up, and centred. The picture inside keeps the device
/// resolution and is letterboxed into whatever size this gives.
/// </summary>
internal readonly record struct WindowFit(int Width, int Height, int X, int Y)
{
    /// <summary>
    /// The client area for a wanted <paramref name="width"/> x <paramref name="height"/>, on a usable area at
    /// (<paramref name="areaX"/>, <paramref name="areaY"/>) of <paramref name="areaWidth"/> x
    /// <paramref name="areaHeight"/>, with the frame the window manager draws around the client area.
    /// An area of no size (unknown) leaves the wanted size, placed at the area's corner.
    /// </summary>
    public static WindowFit Within(int width, int height, int areaX, int areaY, int areaWidth, int areaHeight,
        int top = 0, int left = 0, int bottom = 0, int right = 0)
    {
        var roomW = areaWidth - left - right;
        var roomH = areaHeight - top - bottom;
        if (roomW <= 0 || roomH <= 0 || width <= 0 || height <= 0)
            return new WindowFit(width, height, areaX + left, areaY + top);
        var scale = Math.Min(1, Math.Min((double)roomW / width, (double)roomH / height));
        var w = Math.Max(1, (int)Math.Floor(width * scale));
        var h = Math.Max(1, (int)Math.Floor(height * scale));
        var x = areaX + left + (roomW - w) / 2;
        var y = areaY + top + (roomH - h) / 2;
        return new WindowFit(w, h, x, y);
    }
}
