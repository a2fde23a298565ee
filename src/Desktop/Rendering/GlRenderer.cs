using System.Numerics;
using QuartzHaven.Engine;
using Silk.NET.OpenGL;

namespace QuartzHaven.Desktop;

/// <summary>
/// Draws the engine's draw list with GL: batches in order, each with its texture or material, blend mode,
/// scissor clip, stencil test or write and target (the screen or a render texture). Blending is
/// premultiplied and face culling stays off, so mirrored sprites show.
/// </summary>
internal sealed unsafe class GlRenderer : IDisposable
{
    private readonly GL gl;
    private readonly GlProgramCache programs;
    private readonly GlStreamBuffers buffers;
    private long frame;
    private GlProgram? boundProgram;
    private GlMultisampleTarget? multisample;
    private int maxSamples = -1;

    public GlRenderer(GL gl, GlslDialect dialect)
    {
        this.gl = gl;
        programs = new GlProgramCache(gl, dialect);
        Textures = new GlTextureCache(gl);
        buffers = new GlStreamBuffers(gl);
        gl.Disable(EnableCap.CullFace);
        gl.Disable(EnableCap.DepthTest);
    }

    public GlTextureCache Textures { get; }

    public long DrawCalls => buffers.DrawCalls;

    /// <summary>Reads a render texture's contents as RGBA, row 0 the top; null if it was never drawn.</summary>
    public byte[]? ReadPixels(RenderTexture texture) =>
        Textures.TryGetTarget(texture, out var fb) ? fb.ReadTexture() : null;

    public void Render(DrawList list, in RenderSurface target)
    {
        frame++;
        if (frame % 60 == 0)
            Textures.Sweep();
        boundProgram = null;
        Textures.TextureLimit = list.TextureLimit;
        var resolve = Multisample(list.AntiAliasing, target);
        var surface = resolve != null ? target with { Framebuffer = resolve.Handle } : target;
        foreach (var clear in list.TargetClears)
            ClearTarget(clear);
        BeginSurface(surface, list.ClearColor);

        var vertices = list.Vertices;
        var indices = list.Indices;
        var batches = list.Batches;
        RenderTexture? currentTarget = null;
        var onSurface = true;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.IndexCount == 0)
                continue;
            if (batch.Target is { IsDestroyed: true })
                continue;
            if (batch.Target != currentTarget || (batch.Target == null && !onSurface))
            {
                currentTarget = batch.Target;
                onSurface = currentTarget == null;
                if (onSurface)
                    BindSurface(surface);
                else
                    BindTarget(currentTarget!);
            }
            int w, h, vx, vy, vw, vh;
            if (onSurface)
                (w, h, vx, vy, vw, vh) = (surface.ScreenWidth, surface.ScreenHeight, surface.ViewportX, surface.ViewportY, surface.ViewportWidth, surface.ViewportHeight);
            else
                (w, h, vx, vy, vw, vh) = (currentTarget!.Width, currentTarget.Height, 0, 0, currentTarget.Width, currentTarget.Height);

            ApplyClip(batch.Clip, w, h, vx, vy, vw, vh, flipped: !onSurface);
            ApplyBlend(batch.Blend);
            ApplyStencil(batch);
            ApplyProgram(batch, w, h, flipped: !onSurface);
            buffers.Draw(vertices, indices, batch.IndexStart, batch.IndexCount);
            if (!onSurface)
                currentTarget!.MarkDrawn();
        }
        gl.ColorMask(true, true, true, true);
        gl.Disable(EnableCap.StencilTest);
        gl.Disable(EnableCap.ScissorTest);
        if (resolve != null)
            resolve.ResolveInto(target.Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, target.Framebuffer);
    }

    /// <summary>Samples the GL can give, up to what the quality settings ask for; 1 or less draws straight into the surface.</summary>
    private int SamplesFor(int requested)
    {
        if (requested <= 1)
            return 1;
        if (maxSamples < 0)
            maxSamples = gl.GetInteger(GLEnum.MaxSamples);
        return Math.Clamp(requested, 1, Math.Max(1, maxSamples));
    }

    /// <summary>
    /// The multisampled stand-in for the surface when anti-aliasing is asked for, made again when the surface's
    /// size or the sample count changes; null to draw into the surface itself. Render textures stay single-sampled.
    /// </summary>
    private GlMultisampleTarget? Multisample(int requested, in RenderSurface surface)
    {
        var samples = SamplesFor(requested);
        if (samples <= 1)
            return null;
        if (multisample is { } m && m.Width == surface.FramebufferWidth && m.Height == surface.FramebufferHeight && m.Samples == samples)
            return m;
        multisample?.Dispose();
        multisample = null;
        try
        {
            multisample = new GlMultisampleTarget(gl, surface.FramebufferWidth, surface.FramebufferHeight, samples);
        }
        catch (InvalidOperationException e)
        {
            // Drawing without anti-aliasing is better than not drawing; say so once and stop asking.
            Log.Warning("renderer: no anti-aliasing: " + e.Message);
            maxSamples = 1;
        }
        return multisample;
    }

    private void BeginSurface(in RenderSurface surface, Color clear)
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, surface.Framebuffer);
        gl.ColorMask(true, true, true, true);
        gl.StencilMask(0xFF);
        if (surface.HasBars)
        {
            gl.Disable(EnableCap.ScissorTest);
            gl.ClearColor(0, 0, 0, 1);
            gl.Clear(ClearBufferMask.ColorBufferBit);
        }
        gl.Enable(EnableCap.ScissorTest);
        gl.Scissor(surface.ViewportX, surface.ViewportY, (uint)surface.ViewportWidth, (uint)surface.ViewportHeight);
        // The clear colour is a plain colour; what the framebuffer holds is premultiplied.
        gl.ClearColor(clear.R * clear.A, clear.G * clear.A, clear.B * clear.A, clear.A);
        gl.ClearStencil(0);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.StencilBufferBit);
        BindSurface(surface);
    }

    private void BindSurface(in RenderSurface surface)
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, surface.Framebuffer);
        gl.Viewport(surface.ViewportX, surface.ViewportY, (uint)surface.ViewportWidth, (uint)surface.ViewportHeight);
    }

    private void BindTarget(RenderTexture target)
    {
        var fb = Textures.Target(target);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, fb.Handle);
        gl.Viewport(0, 0, (uint)fb.Width, (uint)fb.Height);
        if (fb.ClearedInFrame == frame)
            return;
        // A render texture starts clear in each frame that draws into it; one not drawn keeps its picture.
        fb.ClearedInFrame = frame;
        gl.Disable(EnableCap.ScissorTest);
        gl.ColorMask(true, true, true, true);
        gl.StencilMask(0xFF);
        gl.ClearColor(0, 0, 0, 0);
        gl.ClearStencil(0);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.StencilBufferBit);
    }

    // A camera's target starts in its background colour even when nothing is drawn into it, so an effect
    // reading it never sees last frame's picture.
    private void ClearTarget(TargetClear clear)
    {
        if (clear.Target.IsDestroyed)
            return;
        var fb = Textures.Target(clear.Target);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, fb.Handle);
        gl.Viewport(0, 0, (uint)fb.Width, (uint)fb.Height);
        fb.ClearedInFrame = frame;
        var c = clear.Color;
        gl.Disable(EnableCap.ScissorTest);
        gl.ColorMask(true, true, true, true);
        gl.StencilMask(0xFF);
        gl.ClearColor(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
        gl.ClearStencil(0);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.StencilBufferBit);
        clear.Target.MarkDrawn();
    }

    /// <summary>
    /// Sets the scissor. A render texture is drawn upside down (see <see cref="ApplyProgram"/>), so its clip
    /// rectangle is mirrored too.
    /// </summary>
    private void ApplyClip(Rect? clip, int w, int h, int vx, int vy, int vw, int vh, bool flipped)
    {
        gl.Enable(EnableCap.ScissorTest);
        if (clip is not { } c)
        {
            gl.Scissor(vx, vy, (uint)vw, (uint)vh);
            return;
        }
        if (flipped)
            c = c with { Y = h - c.YMax };
        float sx = (float)vw / w, sy = (float)vh / h;
        var x0 = Math.Clamp((int)MathF.Round(vx + c.X * sx), vx, vx + vw);
        var y0 = Math.Clamp((int)MathF.Round(vy + c.Y * sy), vy, vy + vh);
        var x1 = Math.Clamp((int)MathF.Round(vx + c.XMax * sx), x0, vx + vw);
        var y1 = Math.Clamp((int)MathF.Round(vy + c.YMax * sy), y0, vy + vh);
        gl.Scissor(x0, y0, (uint)(x1 - x0), (uint)(y1 - y0));
    }

    private void ApplyBlend(BlendMode blend)
    {
        switch (blend)
        {
            case BlendMode.Opaque:
                gl.Disable(EnableCap.Blend);
                break;
            case BlendMode.Additive:
                gl.Enable(EnableCap.Blend);
                gl.BlendFunc(BlendingFactor.One, BlendingFactor.One);
                break;
            default:
                gl.Enable(EnableCap.Blend);
                gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
        }
    }

    private void ApplyStencil(in DrawBatch batch)
    {
        if (batch.WritesStencil || batch.ClearsStencil)
        {
            // Raise from the enclosing level, or lower back to it, only inside the enclosing mask.
            gl.Enable(EnableCap.StencilTest);
            gl.StencilMask(0xFF);
            var level = batch.WritesStencil ? batch.StencilRef - 1 : batch.StencilRef;
            gl.StencilFunc(StencilFunction.Equal, level, 0xFF);
            var op = batch.WritesStencil ? StencilOp.Incr : StencilOp.Decr;
            gl.StencilOp(StencilOp.Keep, StencilOp.Keep, op);
            gl.ColorMask(false, false, false, false);
        }
        else if (batch.StencilRef > 0)
        {
            gl.Enable(EnableCap.StencilTest);
            gl.StencilMask(0);
            gl.StencilFunc(StencilFunction.Equal, batch.StencilRef, 0xFF);
            gl.StencilOp(StencilOp.Keep, StencilOp.Keep, StencilOp.Keep);
            gl.ColorMask(true, true, true, true);
        }
        else
        {
            gl.Disable(EnableCap.StencilTest);
            gl.ColorMask(true, true, true, true);
        }
    }

    /// <summary>
    /// Binds the program and its projection. Texture row 0 is the top of every picture, so a render texture is
    /// drawn with y mirrored: its row 0 then holds the top of what was drawn, and sampling it matches pictures.
    /// </summary>
    private void ApplyProgram(in DrawBatch batch, int w, int h, bool flipped)
    {
        var material = batch.Material;
        var stencilWrite = batch.WritesStencil || batch.ClearsStencil;
        var fallback = stencilWrite ? programs.Mask : programs.Default;
        var program = material != null ? programs.For(material.Shader) ?? fallback : fallback;
        if (program != boundProgram)
        {
            gl.UseProgram(program.Handle);
            boundProgram = program;
        }
        // Screen pixels from the lower-left corner to clip space.
        var projection = new Matrix4x4(
            2f / w, 0, 0, 0,
            0, flipped ? -2f / h : 2f / h, 0, 0,
            0, 0, 1, 0,
            -1, flipped ? 1 : -1, 0, 1);
        gl.UniformMatrix4(program.Projection, 1, false, (float*)&projection);
        if (program.AlphaClip >= 0)
            gl.Uniform1(program.AlphaClip, stencilWrite ? 0.01f : -1f);

        var main = batch.Texture ?? material?.MainTexture;
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.BindTexture(TextureTarget.Texture2D, Textures.Bind(main));
        if (program.MainTexture >= 0)
            gl.Uniform1(program.MainTexture, 0);
        if (material != null && program != fallback)
            ApplyMaterial(program, material);
    }

    private void ApplyMaterial(GlProgram program, Material material)
    {
        var unit = 1;
        foreach (var (name, texture) in Entries(material.Textures))
        {
            if (name == "_MainTex")
                continue;
            var location = program.Location(name);
            if (location < 0)
                continue;
            gl.ActiveTexture(TextureUnit.Texture0 + unit);
            gl.BindTexture(TextureTarget.Texture2D, Textures.Bind(texture));
            gl.Uniform1(location, unit);
            unit++;
        }
        gl.ActiveTexture(TextureUnit.Texture0);
        if (program.AppliedMaterial == material && program.AppliedVersion == material.Version)
            return;
        program.AppliedMaterial = material;
        program.AppliedVersion = material.Version;
        foreach (var (name, value) in Entries(material.Floats))
        {
            var location = program.Location(name);
            if (location >= 0)
                gl.Uniform1(location, value);
        }
        foreach (var (name, value) in Entries(material.Vectors))
        {
            var location = program.Location(name);
            if (location >= 0)
                gl.Uniform4(location, value.X, value.Y, value.Z, value.W);
        }
    }

    // The material's maps are dictionaries; enumerating them as such avoids boxing an enumerator per frame.
    private static Dictionary<string, T> Entries<T>(IReadOnlyDictionary<string, T> map) =>
        map as Dictionary<string, T> ?? new Dictionary<string, T>(map);

    public void Dispose()
    {
        multisample?.Dispose();
        programs.Dispose();
        buffers.Dispose();
        Textures.Dispose();
    }
}
