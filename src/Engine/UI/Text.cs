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

    private Font? ActiveFont => font is { Usable: true } ? font : FontLibrary.Default;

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

    /// <summary>
    /// Adds the caret before character <paramref name="index"/> as drawn in <paramref name="rect"/>: a bar
    /// <paramref name="width"/> wide from the top of its line to the bottom.
    /// </summary>
    internal void AddCaret(UiMesh mesh, Rect rect, int index, float width, Color caretColor)
    {
        if (!LayOutForEditing(rect))
            return;
        var glyphs = measure.Glyphs;
        var g = GlyphIndexOf(index);
        var (line, x) = g < glyphs.Length ? (glyphs[g].Line, glyphs[g].X)
            : glyphs.Length > 0 ? (glyphs[^1].Line, glyphs[^1].X + glyphs[^1].Advance)
            : (0, 0f);
        var (left, top, bottom) = LineBand(line, rect);
        left += x - (width / 2);
        mesh.AddQuad(new Vector2(left, bottom), new Vector2(left + width, top), Vector2.Zero, Vector2.One, caretColor);
    }

    /// <summary>Adds a highlight behind the characters from <paramref name="start"/> to <paramref name="end"/>, line by line as they are drawn.</summary>
    internal void AddSelection(UiMesh mesh, Rect rect, int start, int end, Color selectionColor)
    {
        if (start >= end || !LayOutForEditing(rect))
            return;
        var glyphs = measure.Glyphs;
        var last = Math.Min(GlyphIndexOf(end), glyphs.Length);
        for (var g = GlyphIndexOf(start); g < last; g++)
        {
            var (left, top, bottom) = LineBand(glyphs[g].Line, rect);
            left += glyphs[g].X;
            mesh.AddQuad(new Vector2(left, bottom), new Vector2(left + glyphs[g].Advance, top), Vector2.Zero, Vector2.One, selectionColor);
        }
    }

    // The editing marks use the measuring layout, so the drawn one is left as the text's mesh made it.
    private bool LayOutForEditing(Rect rect)
    {
        Rebuild();
        if (ActiveFont is not { } f)
            return false;
        measure.Run(content, f, FontSizeUsed, lineSpacing, horizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : null);
        return true;
    }

    /// <summary>The left edge of a line and the top and bottom of its characters.</summary>
    private (float Left, float Top, float Bottom) LineBand(int line, Rect rect)
    {
        var origin = measure.LineOrigin(line, rect, alignment);
        var descent = measure.Height - measure.Ascent - ((measure.LineCount - 1) * measure.LineHeight);
        return (origin.X, origin.Y + measure.Ascent, origin.Y - descent);
    }

    /// <summary>The laid-out glyph of a character index: line breaks make no glyph and a surrogate pair makes one.</summary>
    private int GlyphIndexOf(int index)
    {
        var glyph = 0;
        var end = Math.Min(index, content.Length);
        for (var i = 0; i < end; i++)
        {
            var c = content[i];
            if (c is '\r' or '\n')
                continue;
            if (char.IsHighSurrogate(c) && i + 1 < content.Length && char.IsLowSurrogate(content[i + 1]))
                i++;
            glyph++;
        }
        return glyph;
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
