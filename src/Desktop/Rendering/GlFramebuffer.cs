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

    /// <summary>
    /// Reads the colour of a framebuffer used as a drawing surface (the screen's stand-in) as RGBA, row 0 the top.
    /// A surface is drawn the right way up, so GL's row 0 is its bottom row.
    /// </summary>
    public byte[] Read()
    {
        var stride = Width * 4;
        var bottomUp = ReadTexture();
        var topDown = new byte[bottomUp.Length];
        for (var row = 0; row < Height; row++)
            bottomUp.AsSpan((Height - 1 - row) * stride, stride).CopyTo(topDown.AsSpan(row * stride));
        return topDown;
    }

    /// <summary>Reads a render texture's colour as RGBA, row 0 the top: render textures are drawn mirrored, so GL's row 0 is already the top.</summary>
    public byte[] ReadTexture()
    {
        var pixels = new byte[Width * 4 * Height];
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, Handle);
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = pixels)
            gl.ReadPixels(0, 0, (uint)Width, (uint)Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        return pixels;
    }

    public void Dispose()
    {
        gl.DeleteFramebuffer(Handle);
        gl.DeleteRenderbuffer(DepthStencil);
        gl.DeleteTexture(ColorTexture);
    }
}
