namespace QuartzHaven.Desktop;

/// <summary>
/// The GLSL version line that the context understands. Shader sources are written without one, so the same
/// text compiles on a desktop core profile and on an embedded-systems context.
/// </summary>
internal sealed class GlslDialect(bool embedded)
{
    public bool Embedded { get; } = embedded;

    public string VertexHeader => Embedded ? "#version 300 es\nprecision highp float;\n" : "#version 330 core\n";

    public string FragmentHeader => Embedded ? "#version 300 es\nprecision mediump float;\n" : "#version 330 core\n";

    /// <summary>Adds the version line unless the source brings its own.</summary>
    public string Complete(string source, bool fragment) =>
        source.TrimStart().StartsWith("#version", StringComparison.Ordinal) ? source : (fragment ? FragmentHeader : VertexHeader) + source;
}
