/*
 * Loads the SVG as a vector picture, settles the pixel size, then draws it scaled onto a
 * transparent bitmap and encodes that as PNG.
 */
using SkiaSharp;
using Svg.Skia;

namespace QuartzHaven.Packer;

/// <summary>Turns SVG art into PNG at pack time, at its own size or at the size its sprite sidecar asks for.</summary>
public static class SvgRasterizer
{
    public static byte[] ToPng(string name, byte[] svgBytes, int? width, int? height)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.Load(new MemoryStream(svgBytes, false));
        }
        catch (Exception e)
        {
            throw new PackException($"{name}: not a readable SVG picture ({e.Message})");
        }
        if (picture == null)
            throw new PackException($"{name}: not a readable SVG picture");
        var bounds = picture.CullRect;
        // Each side falls back on its own and rounds up, so a width of 10.2 gives 11 pixels.
        var w = width ?? (int)Math.Ceiling(bounds.Width);
        var h = height ?? (int)Math.Ceiling(bounds.Height);
        if (w <= 0 || h <= 0 || w > 8192 || h > 8192)
            throw new PackException($"{name}: a raster size of {w}x{h} is out of range (give \"size\" in its .sprite.json)");
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // The axes scale separately: 100x50 drawn at 200x200 stretches by 2 and 4. Empty
            // bounds would divide by zero.
            if (bounds.Width > 0 && bounds.Height > 0)
                canvas.Scale(w / bounds.Width, h / bounds.Height);
            // Applied to the picture before the scale, so the offset is in picture units and the
            // bounds' top left corner lands on pixel 0,0.
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }
}
