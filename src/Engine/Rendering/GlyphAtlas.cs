namespace QuartzHaven.Engine;

/// <summary>Where a rasterised glyph sits in the atlas and how it is placed against the pen.</summary>
internal readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY);

/// <summary>
/// One texture holding every glyph the texts of the running engine have drawn, of every font and size, so
/// texts batch together whatever their font. Glyphs are packed in shelves from the top. When the texture
/// is full it is replaced by one twice as large with the old pixels kept in place; <see cref="Generation"/>
/// grows then, and texts rebuild their texture coordinates.
/// </summary>
internal sealed class GlyphAtlas
{
    private static readonly EngineSlot<GlyphAtlas> slot = new(() => new GlyphAtlas(256));
    private const int Padding = 1;
    private readonly Dictionary<(int Face, int Glyph, int Size), AtlasGlyph> glyphs = new();
    private byte[] coverage = new byte[64 * 64];
    private int shelfX = Padding;
    private int shelfY = Padding;
    private int shelfHeight;

    internal GlyphAtlas(int side)
    {
        Texture = new Texture2D("glyph atlas", side, side) { FollowsTextureLimit = false };
    }

    public static GlyphAtlas Current => slot.Value;

    public Texture2D Texture { get; private set; }

    public int Generation { get; private set; }

    public AtlasGlyph Get(FontFace face, int glyph, int pixelSize)
    {
        var key = (face.Id, glyph, pixelSize);
        if (glyphs.TryGetValue(key, out var placed))
            return placed;
        var (x0, y0, x1, y1) = face.Box(glyph, pixelSize);
        var w = x1 - x0;
        var h = y1 - y0;
        if (w <= 0 || h <= 0)
        {
            placed = new AtlasGlyph(0, 0, 0, 0, x0, y0);
            glyphs[key] = placed;
            return placed;
        }
        var (x, y) = Place(w, h);
        if (coverage.Length < w * h)
            coverage = new byte[w * h * 2];
        Array.Clear(coverage, 0, w * h);
        face.Rasterize(glyph, pixelSize, coverage, w, h);
        var pixels = Texture.Pixels;
        var side = Texture.Width;
        for (var row = 0; row < h; row++)
        {
            for (var col = 0; col < w; col++)
            {
                var i = ((y + row) * side + x + col) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = coverage[row * w + col];
            }
        }
        Texture.Apply();
        placed = new AtlasGlyph(x, y, w, h, x0, y0);
        glyphs[key] = placed;
        return placed;
    }

    private (int X, int Y) Place(int w, int h)
    {
        while (true)
        {
            if (shelfX + w + Padding > Texture.Width)
            {
                shelfX = Padding;
                shelfY += shelfHeight + Padding;
                shelfHeight = 0;
            }
            if (shelfY + h + Padding <= Texture.Height && w + 2 * Padding <= Texture.Width)
            {
                var at = (shelfX, shelfY);
                shelfX += w + Padding;
                shelfHeight = Math.Max(shelfHeight, h);
                return at;
            }
            Grow();
        }
    }

    private void Grow()
    {
        var old = Texture;
        var side = old.Width * 2;
        if (side > Texture2D.MaxSide)
            throw new InvalidOperationException($"the glyph atlas is full at {old.Width}x{old.Height}");
        var grown = new Texture2D("glyph atlas", side, side) { FollowsTextureLimit = false };
        for (var row = 0; row < old.Height; row++)
            Array.Copy(old.Pixels, row * old.Width * 4, grown.Pixels, row * side * 4, old.Width * 4);
        grown.Apply();
        Texture = grown;
        Generation++;
    }
}
