using System.Numerics;
using System.Text.Json;

namespace QuartzHaven.Engine;

/// <summary>One character of a bitmap font: its picture, how far the pen moves after it, and where the picture sits from the pen (y down from the top of the line).</summary>
public readonly record struct BitmapGlyph(Sprite Sprite, float Advance, Vector2 Offset);

/// <summary>
/// A font drawn from pictures, one per character, at one size (<see cref="Size"/>); texts scale it to their
/// font size. <see cref="Load"/> reads it from a texture and a small JSON map:
/// <c>{"size":32,"lineHeight":36,"base":28,"chars":[{"char":"A","x":0,"y":0,"w":20,"h":30,"advance":22,"offsetX":0,"offsetY":2}]}</c>,
/// with x and y in texture pixels from the top-left corner.
/// </summary>
public sealed class BitmapFont
{
    private readonly Dictionary<int, BitmapGlyph> glyphs = new();

    public BitmapFont(Texture2D texture, float size, float lineHeight, float ascent)
    {
        if (size <= 0 || lineHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(size), $"bitmap font on \"{texture.Name}\": size {size} and line height {lineHeight} must be above 0");
        Texture = texture;
        Size = size;
        LineHeight = lineHeight;
        Ascent = ascent;
    }

    public Texture2D Texture { get; }

    /// <summary>The font size the pictures were drawn for.</summary>
    public float Size { get; }

    public float LineHeight { get; }

    /// <summary>From the top of a line to its baseline.</summary>
    public float Ascent { get; }

    public void Add(int codepoint, BitmapGlyph glyph) => glyphs[codepoint] = glyph;

    public bool TryGet(int codepoint, out BitmapGlyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>A font asset for texts, from <paramref name="texture"/> and the JSON map in <paramref name="json"/>; errors name <paramref name="name"/>.</summary>
    public static Font Load(string name, Texture2D texture, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var size = Required(root, "size").GetSingle();
            var font = new BitmapFont(texture, size, root.TryGetProperty("lineHeight", out var lh) ? lh.GetSingle() : size,
                root.TryGetProperty("base", out var b) ? b.GetSingle() : size);
            foreach (var c in Required(root, "chars").EnumerateArray())
            {
                var s = Required(c, "char").GetString();
                if (string.IsNullOrEmpty(s))
                    throw new FormatException("a character entry has an empty \"char\"");
                var codepoint = char.ConvertToUtf32(s, 0);
                var rect = new Rect(Required(c, "x").GetSingle(), Required(c, "y").GetSingle(), Required(c, "w").GetSingle(), Required(c, "h").GetSingle());
                if (rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
                    throw new FormatException($"character \"{s}\" lies outside the {texture.Width}x{texture.Height} texture");
                var sprite = new Sprite(name + "/" + s, texture, rect, new Vector2(0, 1));
                var advance = c.TryGetProperty("advance", out var a) ? a.GetSingle() : rect.Width;
                var offset = new Vector2(c.TryGetProperty("offsetX", out var ox) ? ox.GetSingle() : 0, c.TryGetProperty("offsetY", out var oy) ? oy.GetSingle() : 0);
                font.Add(codepoint, new BitmapGlyph(sprite, advance, offset));
            }
            return new Font(name, font);
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException($"bitmap font \"{name}\": {e.Message}", e);
        }
    }

    private static JsonElement Required(JsonElement e, string member) =>
        e.TryGetProperty(member, out var value) ? value : throw new FormatException($"\"{member}\" is missing");
}
