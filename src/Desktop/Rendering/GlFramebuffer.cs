using Silk.NET.OpenGL;

namespace QuartzHaven.Desktop;

/// <summary>An offscreen colour texture with a depth-stencil buffer, so masks work inside it too.</summary>
internal sealed unsafe class GlFramebuffer : IDisposable
{
    private readonly GL gl;

    public GlFramebuffer(GL gl, int width, int height)
    {
        this.gl = gl;
        Width = width;
        Height = height;
        ColorTexture = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, ColorTexture);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
        DepthStencil = gl.GenRenderbuffer();
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, DepthStencil);
        gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)width, (uint)height);
        Handle = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Handle);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, ColorTexture, 0);
        gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, DepthStencil);
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        if (status != GLEnum.FramebufferComplete)
        {
            Dispose();
            throw new InvalidOperationException($"a {width}x{height} render target is incomplete ({status})");
        }
    }

    public uint Handle { get; }

    public uint ColorTexture { get; }

    public uint DepthStencil { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Frame number of the last clear, so a target starts each frame it is drawn into clear.</summary>
    public long ClearedInFrame { get; set; } = -1;

    /// <summary>Reads the colour as RGBA with row 0 the top row (GL's row 0 is the bottom one).</summary>
    public byte[] Read()
    {
        var stride = Width * 4;
        var bottomUp = new byte[stride * Height];
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, Handle);
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = bottomUp)
            gl.ReadPixels(0, 0, (uint)Width, (uint)Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        var topDown = new byte[bottomUp.Length];
        for (var row = 0; row < Height; row++)
            bottomUp.AsSpan((Height - 1 - row) * stride, stride).CopyTo(topDown.AsSpan(row * stride));
        return topDown;
    }

    public void Dispose()
    {
        gl.DeleteFramebuffer(Handle);
        gl.DeleteRenderbuffer(DepthStencil);
        gl.DeleteTexture(ColorTexture);
    }
}
