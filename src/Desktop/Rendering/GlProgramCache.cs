using QuartzHaven.Engine;
using Silk.NET.OpenGL;
using Shader = QuartzHaven.Engine.Shader;

namespace QuartzHaven.Desktop;

/// <summary>
/// The default sprite program and one program per material shader, compiled on first use. A shader that
/// fails is logged once, by name, and its batches are drawn with the default program from then on.
/// </summary>
internal sealed class GlProgramCache : IDisposable
{
    private readonly GL gl;
    private readonly GlslDialect dialect;
    private readonly Dictionary<Shader, GlProgram?> compiled = new(ReferenceEqualityComparer.Instance);

    public GlProgramCache(GL gl, GlslDialect dialect)
    {
        this.gl = gl;
        this.dialect = dialect;
        Default = GlProgram.Create(gl, dialect, SpriteShader.Vertex, SpriteShader.Fragment);
        Mask = GlProgram.Create(gl, dialect, SpriteShader.Vertex, SpriteShader.MaskFragment);
    }

    public GlProgram Default { get; }

    /// <summary>The default program for batches that write the stencil: it leaves out transparent texels.</summary>
    public GlProgram Mask { get; }

    /// <summary>The program for a material's shader, or null when it does not compile.</summary>
    public GlProgram? For(Shader shader)
    {
        if (compiled.TryGetValue(shader, out var program))
            return program;
        try
        {
            var vertex = string.IsNullOrWhiteSpace(shader.VertexSource) ? SpriteShader.Vertex : shader.VertexSource;
            program = GlProgram.Create(gl, dialect, vertex, shader.FragmentSource);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"shader \"{shader.Name}\" does not compile, drawing with the default shader: {e.Message}");
            program = null;
        }
        compiled[shader] = program;
        return program;
    }

    public void Dispose()
    {
        Default.Dispose();
        Mask.Dispose();
        foreach (var p in compiled.Values)
            p?.Dispose();
        compiled.Clear();
    }
}
