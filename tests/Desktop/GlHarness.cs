using System.Numerics;
using QuartzHaven.Engine;
using Silk.NET.OpenGL;

namespace QuartzHaven.Desktop.Tests;

/// <summary>Collects what the engine log writes.</summary>
public sealed class ListLogSink : ILogSink
{
    private readonly List<string> lines = new();

    public void Write(LogKind kind, string message)
    {
        lock (lines)
            lines.Add(message);
    }

    public string[] Lines
    {
        get
        {
            lock (lines)
                return lines.ToArray();
        }
    }
}

/// <summary>A real window with its GL context and the renderer, shared by the tests of one class.</summary>
public sealed class GlHarness : IDisposable
{
    private readonly SdlWindow window;

    public GlHarness()
    {
        window = SdlWindow.Open("renderer tests", 320, 240);
        Gl = GL.GetApi(window.GetProcAddress);
        Renderer = new GlRenderer(Gl, new GlslDialect(window.Embedded));
    }

    internal GL Gl { get; }

    internal GlRenderer Renderer { get; }

    /// <summary>Draws the list onto a screen of the given size and returns its pixels, row 0 the top.</summary>
    public Frame Draw(DrawList list, int width = 64, int height = 64)
    {
        window.MakeCurrent();
        using var target = new GlFramebuffer(Gl, width, height);
        Renderer.Render(list, RenderSurface.Exact(target.Handle, width, height));
        return new Frame(target.Read(), width, height);
    }

    internal void MakeCurrent() => window.MakeCurrent();

    public void Dispose()
    {
        window.MakeCurrent();
        Renderer.Dispose();
        window.Dispose();
    }

    /// <summary>Premultiplies a plain colour into a vertex colour.</summary>
    public static uint Premultiplied(Color c) => new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A).ToRgba32();

    /// <summary>A quad from (x0, y0) to (x1, y1) in screen pixels, uv (0,0) at the first corner.</summary>
    public static void Quad(DrawList list, float x0, float y0, float x1, float y1, uint color)
    {
        list.AddQuad(
            new DrawVertex(new Vector2(x0, y0), new Vector2(0, 1), color),
            new DrawVertex(new Vector2(x0, y1), new Vector2(0, 0), color),
            new DrawVertex(new Vector2(x1, y1), new Vector2(1, 0), color),
            new DrawVertex(new Vector2(x1, y0), new Vector2(1, 1), color));
    }
}

/// <summary>Read-back pixels, addressed as the screen is: from the lower-left corner.</summary>
public readonly record struct Frame(byte[] Rgba, int Width, int Height)
{
    public (int R, int G, int B, int A) At(int x, int y)
    {
        var i = ((Height - 1 - y) * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
