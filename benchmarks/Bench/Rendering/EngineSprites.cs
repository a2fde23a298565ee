using System.Numerics;
using QuartzHaven.Desktop;
using QuartzHaven.Engine;
using Silk.NET.OpenGL;

namespace QuartzHaven.Bench;

/// <summary>Our side: the same scene as draw lists of quads, drawn by the desktop renderer into a real window.</summary>
public sealed class EngineSprites : IDisposable
{
    private readonly SpriteScene scene;
    private readonly Runtime runtime;
    private readonly SdlWindow window;
    private readonly GlRenderer renderer;
    private readonly SdlEventPump pump;
    private readonly Texture2D picture;
    private readonly DrawList list = new() { ClearColor = new Color(0.07f, 0.08f, 0.12f) };
    private long frame;

    public EngineSprites(SpriteScene scene)
    {
        this.scene = scene;
        runtime = new Runtime(new RuntimeOptions { ScreenWidth = SpriteScene.Width, ScreenHeight = SpriteScene.Height });
        window = SdlWindow.Open("sprites", SpriteScene.Width, SpriteScene.Height);
        renderer = new GlRenderer(GL.GetApi(window.GetProcAddress), new GlslDialect(window.Embedded));
        pump = new SdlEventPump(window, runtime);
        picture = Texture2D.FromPixels("sprite", scene.Size, scene.Size, scene.Picture());
        Frames(1);
    }

    public void Frames(int count)
    {
        var size = scene.Size;
        var white = 0xFFFFFFFFu;
        for (var k = 0; k < count; k++)
        {
            frame++;
            pump.Pump();
            list.Clear();
            list.SetState(picture, null, BlendMode.Premultiplied, null);
            for (var i = 0; i < scene.Count; i++)
            {
                var (x, y) = scene.Place(i, frame);
                list.AddQuad(
                    new DrawVertex(new Vector2(x, y), new Vector2(0, 0), white),
                    new DrawVertex(new Vector2(x, y + size), new Vector2(0, 1), white),
                    new DrawVertex(new Vector2(x + size, y + size), new Vector2(1, 1), white),
                    new DrawVertex(new Vector2(x + size, y), new Vector2(1, 0), white));
            }
            var (pw, ph) = window.PixelSize;
            renderer.Render(list, new RenderSurface(0, SpriteScene.Width, SpriteScene.Height, 0, 0, pw, ph, pw, ph));
            window.Swap();
        }
    }

    public void Dispose()
    {
        renderer.Dispose();
        window.Dispose();
        runtime.Dispose();
    }
}
