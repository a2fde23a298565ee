using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// A text drawn with a TrueType font through the shared glyph atlas. Characters the font lacks come from its
/// fallbacks and then from the engine's default fonts. Measuring (<see cref="PreferredWidth"/>,
/// <see cref="PreferredHeight"/>) needs no window.
/// </summary>
public sealed class Text : Graphic
{
    private string content = "";
    private Font? font;
    private int fontSize = 14;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private float lineSpacing = 1;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();
    private int atlasGeneration = -1;
    private Texture2D? atlasTexture;

    /// <summary>The string shown.</summary>
    public string text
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

    protected override bool NeedsRebuild => atlasGeneration != GlyphAtlas.Current.Generation;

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
        if (ActiveFont is not { } f || content.Length == 0)
        {
            atlasGeneration = atlas.Generation;
            atlasTexture = atlas.Texture;
            return;
        }
        layout.Run(content, f, fontSize, lineSpacing, horizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : null);
        // Rasterise first: placing a glyph may grow the atlas, which changes every texture coordinate.
        foreach (ref readonly var g in layout.Glyphs)
            atlas.Get(g.Face, g.Glyph, fontSize);
        atlasGeneration = atlas.Generation;
        atlasTexture = atlas.Texture;
        var side = (float)atlas.Texture.Width;
        var shown = layout.LineCount;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            var descent = layout.Height - layout.Ascent - (layout.LineCount - 1) * layout.LineHeight;
            shown = 0;
            while (shown < layout.LineCount && layout.Ascent + descent + shown * layout.LineHeight <= rect.Height + 0.01f)
                shown++;
        }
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
            var placed = atlas.Get(g.Face, g.Glyph, fontSize);
            if (placed.Width == 0)
                continue;
            var left = origin.X + g.X + placed.OffsetX;
            var top = origin.Y - placed.OffsetY;
            var min = new Vector2(left, top - placed.Height);
            var max = new Vector2(left + placed.Width, top);
            var uvMin = new Vector2(placed.X / side, (placed.Y + placed.Height) / side);
            var uvMax = new Vector2((placed.X + placed.Width) / side, placed.Y / side);
            mesh.AddQuad(min, max, uvMin, uvMax, Color);
        }
    }
}
