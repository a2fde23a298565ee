/*
 * Builds a GL program from vertex and fragment source and keeps what the renderer needs to feed
 * it. Create compiles both stages, fixes the attribute slots, links, and only then constructs the
 * object, so an instance always wraps a program that linked. GlProgramCache owns the instances,
 * while GlRenderer sets uniforms through the locations and records the last applied material on
 * the program itself.
 */
using Silk.NET.OpenGL;

namespace QuartzHaven.Desktop;

/// <summary>A linked shader program with its uniform locations looked up once per name.</summary>
internal sealed class GlProgram : IDisposable
{
    /// <summary>
    /// Attribute slots shared by every program built here, so one vertex layout fits them all.
    /// </summary>
    public const uint PositionAttribute = 0;
    public const uint TexcoordAttribute = 1;
    public const uint ColorAttribute = 2;

    private readonly GL gl;
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    private GlProgram(GL gl, uint handle)
    {
        this.gl = gl;
        Handle = handle;
        // Location queries GL through Handle, so these lookups must follow its assignment.
        Projection = Location("u_projection");
        MainTexture = Location("_MainTex");
        AlphaClip = Location("u_alphaClip");
    }

    public uint Handle { get; }

    public int Projection { get; }

    public int MainTexture { get; }

    public int AlphaClip { get; }

    /// <summary>The material whose parameters were last set here, and at which version.</summary>
    public object? AppliedMaterial { get; set; }

    /// <summary>
    /// Uniform values stay in the GL program between draws, so the renderer skips uploading floats
    /// and vectors while both material and version match.
    /// </summary>
    public int AppliedVersion { get; set; } = -1;

    public int Location(string name)
    {
        // A name the program does not use yields -1, which is cached too; callers test for a
        // negative location before setting anything.
        if (!locations.TryGetValue(name, out var location))
            locations[name] = location = gl.GetUniformLocation(Handle, name);
        return location;
    }

    /// <summary>Compiles and links; throws with the compiler's log when either stage or the link fails.</summary>
    public static GlProgram Create(GL gl, GlslDialect dialect, string vertexSource, string fragmentSource)
    {
        var vertex = Compile(gl, ShaderType.VertexShader, dialect.Complete(vertexSource, false), "vertex");
        uint fragment;
        try
        {
            fragment = Compile(gl, ShaderType.FragmentShader, dialect.Complete(fragmentSource, true), "fragment");
        }
        catch
        {
            // Compile deletes only its own failed shader, so the finished vertex shader must be
            // released here.
            gl.DeleteShader(vertex);
            throw;
        }
        var program = gl.CreateProgram();
        gl.AttachShader(program, vertex);
        gl.AttachShader(program, fragment);
        // Slot bindings take effect at link time and must therefore come before LinkProgram.
        gl.BindAttribLocation(program, PositionAttribute, "a_position");
        gl.BindAttribLocation(program, TexcoordAttribute, "a_texcoord");
        gl.BindAttribLocation(program, ColorAttribute, "a_color");
        gl.LinkProgram(program);
        // A linked program no longer needs its shader objects. Releasing them before the status
        // check leaves only the program to delete if linking failed.
        gl.DetachShader(program, vertex);
        gl.DetachShader(program, fragment);
        gl.DeleteShader(vertex);
        gl.DeleteShader(fragment);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            var log = gl.GetProgramInfoLog(program);
            gl.DeleteProgram(program);
            // GlProgramCache.For catches this exception type, as thrown here and in Compile, and
            // falls back to the default program.
            throw new InvalidOperationException("link failed: " + log.Trim());
        }
        return new GlProgram(gl, program);
    }

    private static uint Compile(GL gl, ShaderType type, string source, string stage)
    {
        var shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out var ok);
        if (ok != 0)
            return shader;
        // The log belongs to the shader object and has to be read before the delete.
        var log = gl.GetShaderInfoLog(shader);
        gl.DeleteShader(shader);
        throw new InvalidOperationException($"{stage} stage: {log.Trim()}");
    }

    public void Dispose() => gl.DeleteProgram(Handle);
}
