namespace QuartzHaven.Desktop;

/// <summary>
/// A smaller level of a picture for the quality settings' texture limit: level n is 2^n times smaller on each
/// side (at least one pixel), each pixel the average of the block it covers. Only the smaller level reaches the
/// GPU, which is where a low-end device saves its memory.
/// </summary>
internal static class TextureLevel
{
    /// <summary>The size of level <paramref name="level"/> of a picture of the given size.</summary>
    public static (int Width, int Height) Size(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>
    /// Averages the premultiplied RGBA <paramref name="source"/> into <paramref name="target"/>, which holds
    /// the level's pixels. Premultiplied input keeps transparent pixels from darkening the edges of shapes.
    /// </summary>
    public static void Reduce(ReadOnlySpan<byte> source, int width, int height, int level, Span<byte> target)
    {
        var (w, h) = Size(width, height, level);
        var block = 1 << level;
        for (var y = 0; y < h; y++)
        {
            int y0 = y * block, y1 = Math.Min(height, y0 + block);
            if (y == h - 1)
                y1 = height;
            for (var x = 0; x < w; x++)
            {
                int x0 = x * block, x1 = Math.Min(width, x0 + block);
                if (x == w - 1)
                    x1 = width;
                int r = 0, g = 0, b = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    var row = source.Slice(sy * width * 4, width * 4);
                    for (var sx = x0; sx < x1; sx++)
                    {
                        r += row[sx * 4];
                        g += row[(sx * 4) + 1];
                        b += row[(sx * 4) + 2];
                        a += row[(sx * 4) + 3];
                    }
                }
                var n = (x1 - x0) * (y1 - y0);
                var i = ((y * w) + x) * 4;
                target[i] = (byte)((r + (n / 2)) / n);
                target[i + 1] = (byte)((g + (n / 2)) / n);
                target[i + 2] = (byte)((b + (n / 2)) / n);
                target[i + 3] = (byte)((a + (n / 2)) / n);
            }
        }
    }
}
