using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// A text drawn with a TrueType font through the shared glyph atlas. Characters the font lacks come from its
/// fallbacks and then from the engine's default fonts. Measuring (<see cref="PreferredWidth"/>,
/// <see cref="PreferredHeight"/>) needs no window.
/// </summary>
public class Text : Graphic
{
    [Serialized("text")]
    private string content = "";
    [Serialized]
    private Font? font;
    [Serialized]
    private int fontSize = 14;
    [Serialized]
    private TextAnchor alignment = TextAnchor.UpperLeft;
    [Serialized]
    private float lineSpacing = 1;
    [Serialized]
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    [Serialized]
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();
    private int atlasGeneration = -1;
    [Serialized]
    private bool bestFit;
    [Serialized]
    private int bestFitMin = 10;
    [Serialized]
    private int bestFitMax = 40;
    private Texture2D? atlasTexture;

    /// <summary>The string shown.</summary>
    public virtual string text
    {
        get => content;
        set => Set(ref content, value ?? "");
    }

    /// <summary>The font; null uses the engine's default font.</summary>
    public Font? Font
    {
        get => font;
        set => Set(ref font, value);
    }

    public int FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, Math.Max(1, value));
    }

    /// <summary>
    /// With a TrueType font, draws at the largest size from <see cref="resizeTextMinSize"/> to
    /// <see cref="resizeTextMaxSize"/> at which the text fits its rectangle (the smallest when none does).
    /// Bitmap fonts are drawn at <see cref="FontSize"/>; components that fit them change that size instead.
    /// </summary>
    public bool resizeTextForBestFit
    {
        get => bestFit;
        set => Set(ref bestFit, value);
    }

    public int resizeTextMinSize
    {
        get => bestFitMin;
        set => Set(ref bestFitMin, Math.Max(1, value));
    }

    public int resizeTextMaxSize
    {
        get => bestFitMax;
        set => Set(ref bestFitMax, Math.Max(1, value));
    }

    /// <summary>The size the last rebuild drew at: the best fit's choice, or <see cref="FontSize"/>.</summary>
    public int FontSizeUsed { get; private set; }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => Set(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => Set(ref verticalOverflow, value);
    }

    public override Texture? MainTexture
    {
        get
        {
            Rebuild();
            if (ActiveFont?.Bitmap is { } bitmap)
                return bitmap.Texture;
            return atlasTexture ?? GlyphAtlas.Current.Texture;
        }
    }

    /// <summary>The width the text needs on one line per paragraph.</summary>
    public float PreferredWidth
    {
        get
        {
            if (ActiveFont is not { } f)
                return 0;
            measure.Run(content, f, fontSize, lineSpacing, null);
            return measure.Width;
        }
    }

    /// <summary>The height the text needs when wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            if (ActiveFont is not { } f)
                return 0;
            measure.Run(content, f, fontSize, lineSpacing, horizontalOverflow == HorizontalWrapMode.Wrap ? UiTransform.Rect.Width : null);
            return measure.Height;
        }
    }

    /// <summary>The number of lines shown after the last rebuild.</summary>
    public int LineCount
    {
        get
        {
            Rebuild();
            return layout.LineCount;
        }
    }

    private Font? ActiveFont => font ?? FontLibrary.Default;

    protected override bool NeedsRebuild => ActiveFont is not { Bitmap: not null } && atlasGeneration != GlyphAtlas.Current.Generation;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetMeshDirty();
    }

    protected override void BuildMesh(UiMesh mesh, Rect rect)
    {
        var atlas = GlyphAtlas.Current;
        FontSizeUsed = fontSize;
        if (ActiveFont is not { } f || content.Length == 0)
        {
            atlasGeneration = atlas.Generation;
            atlasTexture = atlas.Texture;
            return;
        }
        var size = bestFit && f.dynamic ? BestFitSize(f, rect) : fontSize;
        FontSizeUsed = size;
        float? wrap = horizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : null;
        layout.Run(content, f, size, lineSpacing, wrap);
        if (f.Bitmap is { } bitmap)
        {
            Emit(mesh, rect, bitmap, atlas, size);
            return;
        }
        // Rasterise first: placing a glyph may grow the atlas, which changes every texture coordinate.
        foreach (ref readonly var g in layout.Glyphs)
            atlas.Get(g.Face!, g.Glyph, size);
        atlasGeneration = atlas.Generation;
        atlasTexture = atlas.Texture;
        Emit(mesh, rect, null, atlas, size);
    }

    /// <summary>
    /// Adds a quad per laid-out glyph on the lines that fit (all of them when the text may overflow), from the
    /// bitmap font's pictures when there is one, else from the glyph atlas. A changed text rebuilds with no
    /// allocation of its own, so a label that changes now and then leaves no garbage.
    /// </summary>
    private void Emit(UiMesh mesh, Rect rect, BitmapFont? bitmap, GlyphAtlas atlas, int size)
    {
        var shown = layout.LineCount;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            var descent = layout.Height - layout.Ascent - (layout.LineCount - 1) * layout.LineHeight;
            shown = 0;
            while (shown < layout.LineCount && layout.Ascent + descent + shown * layout.LineHeight <= rect.Height + 0.01f)
                shown++;
        }
        var scale = bitmap != null ? size / bitmap.Size : 0;
        var side = (float)atlas.Texture.Width;
        var line = -1;
        var origin = Vector2.Zero;
        foreach (ref readonly var g in layout.Glyphs)
        {
            if (g.Line >= shown)
                break;
            if (g.Line != line)
            {
                line = g.Line;
                origin = layout.LineOrigin(line, rect, alignment);
            }
            if (bitmap != null)
                BitmapQuad(bitmap, scale, g, origin, mesh);
            else
                AtlasQuad(atlas, side, size, g, origin, mesh);
        }
    }

    private void AtlasQuad(GlyphAtlas atlas, float side, int size, in PlacedGlyph g, Vector2 origin, UiMesh mesh)
    {
        var placed = atlas.Get(g.Face!, g.Glyph, size);
        if (placed.Width == 0)
            return;
        var left = origin.X + g.X + placed.OffsetX;
        var top = origin.Y - placed.OffsetY;
        var min = new Vector2(left, top - placed.Height);
        var max = new Vector2(left + placed.Width, top);
        var uvMin = new Vector2(placed.X / side, (placed.Y + placed.Height) / side);
        var uvMax = new Vector2((placed.X + placed.Width) / side, placed.Y / side);
        mesh.AddQuad(min, max, uvMin, uvMax, Color);
    }

    private void BitmapQuad(BitmapFont bitmap, float scale, in PlacedGlyph g, Vector2 origin, UiMesh mesh)
    {
        if (!bitmap.TryGet(g.Glyph, out var picture))
            return;
        var r = picture.Sprite.Rect;
        // Offsets are measured down from the top of the line; origin.Y is the baseline.
        var top = origin.Y + layout.Ascent - picture.Offset.Y * scale;
        var left = origin.X + g.X + picture.Offset.X * scale;
        var min = new Vector2(left, top - r.Height * scale);
        var max = new Vector2(left + r.Width * scale, top);
        var (uvMin, uvMax) = ImageMeshes.SpriteUv(picture.Sprite);
        mesh.AddQuad(min, max, uvMin, uvMax, Color);
    }

    /// <summary>The largest size in the best-fit range at which the laid-out text fits <paramref name="rect"/>.</summary>
    private int BestFitSize(Font f, Rect rect)
    {
        var low = Math.Min(bestFitMin, bestFitMax);
        var high = Math.Max(bestFitMin, bestFitMax);
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var best = low;
        while (low <= high)
        {
            var size = (low + high) / 2;
            measure.Run(content, f, size, lineSpacing, wrap ? rect.Width : null);
            var fits = measure.Height <= rect.Height + 0.01f && measure.Width <= rect.Width + 0.01f;
            if (fits)
            {
                best = size;
                low = size + 1;
            }
            else
            {
                high = size - 1;
            }
        }
        return best;
    }
}
