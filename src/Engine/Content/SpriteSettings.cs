using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// How a picture is imported, from its sidecar file ("a.png.sprite.json") when there is one:
/// <c>{"pivot": [0.5, 0.5], "border": [l, b, r, t], "pixelsPerUnit": 100, "rect": [x, y, w, h], "filter": "Point"}</c>.
/// An SVG picture may also give the raster size: <c>"size": [256, 256]</c>.
/// </summary>
public sealed class SpriteSettings
{
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector4 border;
    public float pixelsPerUnit = 100f;
    public Rect? rect;
    public FilterMode filter = FilterMode.Bilinear;
    public TextureWrapMode wrap = TextureWrapMode.Clamp;
    public Vector2? size;

    /// <summary>Reads a sidecar; an empty one gives the defaults. Throws <see cref="ContentException"/> naming the file and field.</summary>
    public static SpriteSettings Parse(string file, byte[] json) =>
        json.Length == 0 ? new SpriteSettings() : ContentJson.ReadPlain<SpriteSettings>(json, new ContentContext(file));
}

/// <summary>
/// A material file ("x.mat.json"): a shader and its parameters.
/// <c>{"shader": {"$asset": "Shaders/sprite.shader"}, "colors": {"_Color": "#FFFFFF"}, "textures": {"_MainTex": {"$asset": "UI/a.png"}}}</c>
/// </summary>
internal sealed class MaterialData
{
    public Shader? shader;
    public int renderQueue = 3000;
    public Dictionary<string, float> floats = new();
    public Dictionary<string, Color> colors = new();
    public Dictionary<string, Vector4> vectors = new();
    public Dictionary<string, Texture2D?> textures = new();

    public Material Build(string name, ContentContext context)
    {
        var material = new Material(name, shader ?? throw context.Fail("shader", "a material needs a shader")) { RenderQueue = renderQueue };
        foreach (var (k, v) in floats)
            material.SetFloat(k, v);
        foreach (var (k, v) in colors)
            material.SetColor(k, v);
        foreach (var (k, v) in vectors)
            material.SetVector(k, v);
        foreach (var (k, v) in textures)
            material.SetTexture(k, v);
        return material;
    }
}
