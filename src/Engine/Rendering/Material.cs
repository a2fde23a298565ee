/*
 * Holds a shader's parameter values by name in three dictionaries: floats, vectors and textures.
 * Ints are stored as floats and colours as vectors, so each pair shares one set of names. The
 * parameter setters write the entry and then raise Version, which tells a reader of the
 * dictionaries that its applied values are stale.
 */
using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>A shader with named parameters: floats, colours, vectors and textures.</summary>
public sealed class Material : Asset
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material(Shader shader)
        : this(shader.Name, shader)
    {
    }

    public Material(string name, Shader shader)
        : base(name) => Shader = shader;

    /// <summary>
    /// Copies the dictionaries, so later sets on either material leave the other alone, but the
    /// shader and textures themselves stay shared. Version is not copied and starts at 0.
    /// </summary>
    public Material(Material other)
        : base(other.Name)
    {
        Shader = other.Shader;
        floats = new(other.floats, StringComparer.Ordinal);
        vectors = new(other.vectors, StringComparer.Ordinal);
        textures = new(other.textures, StringComparer.Ordinal);
        RenderQueue = other.RenderQueue;
    }

    public Shader Shader { get; set; }

    public int RenderQueue { get; set; } = 3000;

    /// <summary>Grows on every change; the renderer re-applies parameters when it differs.</summary>
    public int Version { get; private set; }

    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    /// <summary>
    /// The cast drops the fraction, so a stored 2.9 reads as 2; a name never set gives 0.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value)
    {
        vectors[name] = value;
        Version++;
    }

    /// <summary>
    /// A missing name gives white, whereas GetVector gives zero for the same name.
    /// </summary>
    public Color GetColor(string name) =>
        vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.White;

    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    /// <summary>
    /// Null is stored as an entry, so the name still appears in Textures.
    /// </summary>
    public void SetTexture(string name, Texture? value)
    {
        textures[name] = value;
        Version++;
    }

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    public IReadOnlyDictionary<string, Texture?> Textures => textures;
}
