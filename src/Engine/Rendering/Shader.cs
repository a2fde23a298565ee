namespace QuartzHaven.Engine;

/// <summary>A shader program as GLSL source: one vertex and one fragment stage, compiled by the renderer at run time.</summary>
public sealed class Shader : Asset
{
    public Shader(string name, string vertexSource, string fragmentSource)
        : base(name)
    {
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    private sealed class Registry
    {
        public readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);
    }

    private static readonly EngineSlot<Registry> registry = new(() => new Registry());

    /// <summary>Makes a shader findable by its name (content that ships in code registers this way).</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        registry.Value.ByName[shader.Name] = shader;
    }

    /// <summary>A registered shader, else the built-in file "Shaders/{name}.shader"; null when neither exists.</summary>
    public static Shader? Find(string name)
    {
        if (registry.Value.ByName.TryGetValue(name, out var shader))
            return shader;
        return BuiltinResources.Load<Shader>("Shaders/" + name + ".shader");
    }
}
