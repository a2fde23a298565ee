using StbImageWriteSharp;

namespace QuartzHaven.Desktop;

/// <summary>Writes a frame as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>Writes RGBA pixels (row 0 the top) as an opaque PNG, as the screen shows them.</summary>
    public static void Write(string path, byte[] rgba, int width, int height)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            rgba[i] = 255;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
            Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, file);
    }
}
