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
}
