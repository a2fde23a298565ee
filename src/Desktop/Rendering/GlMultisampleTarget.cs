/*
 * Holds an offscreen framebuffer with multisampled colour and depth-stencil renderbuffers.
 * GlRenderer draws the surface's batches into Handle, then calls ResolveInto once at the end of
 * the frame to copy the colour to the real surface. Size and sample count are fixed at
 * construction, so the renderer disposes the target and makes another when either changes.
 */
using Silk.NET.OpenGL;

namespace QuartzHaven.Desktop;

/// <summary>
/// A multisampled stand-in for a drawing surface: the frame is drawn here with several samples a pixel and
/// then resolved into the surface. It has a stencil buffer, so masks work in it as on the window.
/// </summary>
internal sealed class GlMultisampleTarget : IDisposable
{
    private readonly GL gl;
    private readonly uint color;
    private readonly uint depthStencil;

    public GlMultisampleTarget(GL gl, int width, int height, int samples)
    {
        this.gl = gl;
        Width = width;
        Height = height;
        Samples = samples;
        color = gl.GenRenderbuffer();
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, color);
        gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, InternalFormat.Rgba8, (uint)width, (uint)height);
        depthStencil = gl.GenRenderbuffer();
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depthStencil);
        // Uses the same sample count as the colour buffer; GL reports the framebuffer incomplete
        // when its attachments differ.
        gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, InternalFormat.Depth24Stencil8, (uint)width, (uint)height);
        Handle = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Handle);
        gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, color);
        gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, depthStencil);
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        if (status != GLEnum.FramebufferComplete)
        {
            // The caller never receives an object whose constructor throws, so the GL names are
            // freed here. GlRenderer catches this exception and draws without anti-aliasing.
            Dispose();
            throw new InvalidOperationException($"a {width}x{height} target with {samples} samples is incomplete ({status})");
        }
    }

    public uint Handle { get; }

    public int Width { get; }

    public int Height { get; }

    public int Samples { get; }

    /// <summary>Averages the samples into <paramref name="framebuffer"/>, which has the same size.</summary>
    public void ResolveInto(uint framebuffer)
    {
        // The scissor test also clips blits, so a clip left from the last batch would cut the
        // copied picture.
        gl.Disable(EnableCap.ScissorTest);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, Handle);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, framebuffer);
        // Source and destination rectangles are identical, as GL requires when resolving samples.
        // Only colour is copied; the stencil stays behind.
        gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        // Leaves the destination bound for both reading and drawing.
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
    }

    public void Dispose()
    {
        gl.DeleteFramebuffer(Handle);
        gl.DeleteRenderbuffer(depthStencil);
        gl.DeleteRenderbuffer(color);
    }
}
