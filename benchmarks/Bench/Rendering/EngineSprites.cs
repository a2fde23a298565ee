/*
 * Runs the moving-sprite scene through the engine in a real window. The constructor opens the
 * window, builds the renderer on its GL functions and creates one image object per sprite, each
 * with a component that moves it. Every frame then pumps window events, steps the runtime so
 * positions are updated, renders the draw list and swaps.
 */
using System.Numerics;
using QuartzHaven.Desktop;
using QuartzHaven.Engine;
using Silk.NET.OpenGL;

namespace QuartzHaven.Bench;

/// <summary>
/// Our side: the same scene as scene objects, each an image on a canvas moved by its own component, stepped by
/// the engine's frame loop and drawn by the desktop renderer into a real window.
/// </summary>
public sealed class EngineSprites : IDisposable
{
    private readonly Runtime runtime;
    private readonly SdlWindow window;
    private readonly GlRenderer renderer;
    private readonly SdlEventPump pump;

    /// <summary>Moves its image to the scene's place for the current frame.</summary>
    private sealed class Mover : Component
    {
        public SpriteScene Scene = null!;
        public int Index;
        public UiTransform Rect = null!;

        protected override void OnUpdate()
        {
            // The place depends on index and frame number, not elapsed time, so a slow frame
            // leaves the path unchanged. Sprite 8 of size 64 at frame 10 gets x = 296 + 20 = 316
            // and y = (728 + 40) % 656 = 112.
            var (x, y) = Scene.Place(Index, Time.FrameCount);
            Rect.AnchoredPosition = new Vector2(x, y);
        }
    }

    public EngineSprites(SpriteScene scene)
    {
        runtime = new Runtime(new RuntimeOptions { ScreenWidth = SpriteScene.Width, ScreenHeight = SpriteScene.Height, Clock = new RealClock() });
        window = SdlWindow.Open("sprites", SpriteScene.Width, SpriteScene.Height);
        // The window must be open first, because the GL entry points are looked up through it.
        renderer = new GlRenderer(GL.GetApi(window.GetProcAddress), new GlslDialect(window.Embedded));
        pump = new SdlEventPump(window, runtime);
        DrawSystem.Of(runtime).ClearColor = new Color(0.07f, 0.08f, 0.12f);

        var sprite = Sprite.Whole(Texture2D.FromPixels("sprite", scene.Size, scene.Size, scene.Picture()));
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < scene.Count; i++)
        {
            var o = new SceneObject("sprite" + i);
            var rect = o.AddComponent<UiTransform>();
            rect.SetParent(canvas.Transform, false);
            // With anchors and pivot all at zero, the anchored position is the offset between
            // matching corners of canvas and sprite, which is what the scene's rule yields.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(scene.Size, scene.Size);
            var image = o.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
            var mover = o.AddComponent<Mover>();
            mover.Scene = scene;
            mover.Index = i;
            mover.Rect = rect;
        }
        // First-use work of these two frames is paid during construction, outside later calls to
        // Frames.
        Frames(2);
    }

    public void Frames(int count)
    {
        var list = DrawSystem.Of(runtime).List;
        for (var k = 0; k < count; k++)
        {
            pump.Pump();
            runtime.Step();
            var (pw, ph) = window.PixelSize;
            renderer.Render(list, new RenderSurface(0, SpriteScene.Width, SpriteScene.Height, 0, 0, pw, ph, pw, ph));
            window.Swap();
        }
    }

    public void Dispose()
    {
        // The renderer goes before the window, whose GL functions it was built on.
        renderer.Dispose();
        window.Dispose();
        runtime.Dispose();
    }
}
