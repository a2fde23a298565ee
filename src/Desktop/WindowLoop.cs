using QuartzHaven.Engine;
using Silk.NET.OpenGL;

namespace QuartzHaven.Desktop;

/// <summary>
/// The engine in a window: each frame pumps the window's events into the engine, steps it on the real
/// clock, draws its list letterboxed into the window and swaps.
/// </summary>
internal static class WindowLoop
{
    public static int Run(Runtime runtime, DesktopOptions options, DrawList list, TextWriter error)
    {
        using var window = SdlWindow.Open("Quartz Haven", runtime.Screen.Width, runtime.Screen.Height);
        var gl = GL.GetApi(window.GetProcAddress);
        Log.Info($"window: {window.Description}, {gl.GetStringS(StringName.Renderer)}");
        GlDevice.Report(gl);
        using var renderer = new GlRenderer(gl, new GlslDialect(window.Embedded));
        RenderTexture.SetPixelReader(renderer.ReadPixels);
        ScreenCapture.SetScreenReader(() => ReadScreen(gl, renderer, runtime, list));
        Clipboard.SetProvider(new SdlClipboard());
        using var sound = SoundDevice.Open(runtime, silent: false);
        using var pacer = new FramePacer();
        var pump = new SdlEventPump(window, runtime);
        var swapInterval = new SwapInterval(window.SetSwapInterval, options.Uncapped);
        var screen = (runtime.Screen.Width, runtime.Screen.Height);
        var frames = 0;
        try
        {
            while (!runtime.HasQuit)
            {
                if (!pump.Pump())
                    break;
                if (runtime.IsPaused && window.IsMinimized)
                {
                    pacer.Wait(10);
                    continue;
                }
                runtime.Step();
                frames++;
                screen = FollowOrientation(runtime, window, screen);
                Draw(renderer, window, runtime, list);
                swapInterval.Follow(list.VSyncCount);
                window.Swap();
                if (options.Frames is { } limit && frames >= limit)
                    runtime.QuitNow();
                if (!runtime.HasQuit)
                    pacer.Wait(FrameRate.Target(options));
            }
            if (options.Screenshot is { } path && !TakeScreenshot(gl, renderer, runtime, list, path, error))
                return 1;
            return runtime.ExitCode;
        }
        finally
        {
            RenderTexture.SetPixelReader(null);
            ScreenCapture.SetScreenReader(null);
            Clipboard.SetProvider(null);
        }
    }

    private static void Draw(GlRenderer renderer, SdlWindow window, Runtime runtime, DrawList list)
    {
        var (pw, ph) = window.PixelSize;
        var (x, y, w, h) = new Letterbox(runtime.Screen.Width, runtime.Screen.Height, pw, ph).Viewport();
        renderer.Render(list, new RenderSurface(0, runtime.Screen.Width, runtime.Screen.Height, x, y, w, h, pw, ph));
    }

    /// <summary>Turning the device turns the window with it (within the display), so a portrait screen is not drawn tiny.</summary>
    private static (int, int) FollowOrientation(Runtime runtime, SdlWindow window, (int W, int H) before)
    {
        var now = (W: runtime.Screen.Width, H: runtime.Screen.Height);
        if (now == before)
            return before;
        if (now.W == before.H && now.H == before.W)
        {
            // A window shrunk only to fit the display takes the turned device's own size, which may fit whole
            // (a tall phone on a wide screen); one the player sized keeps that size, its sides swapped.
            var size = window.Size;
            if (size == window.Fitted)
                window.Resize(now.W, now.H);
            else
                window.Resize(size.Height, size.Width);
        }
        return now;
    }

    /// <summary>The frame's list drawn into an offscreen copy at the screen size, so the read does not depend on the window.</summary>
    private static byte[] ReadScreen(GL gl, GlRenderer renderer, Runtime runtime, DrawList list)
    {
        int w = runtime.Screen.Width, h = runtime.Screen.Height;
        using var target = new GlFramebuffer(gl, w, h);
        renderer.Render(list, RenderSurface.Exact(target.Handle, w, h));
        return target.Read();
    }

    /// <summary>Draws the last frame again into an offscreen copy at the device size and writes it out.</summary>
    private static bool TakeScreenshot(GL gl, GlRenderer renderer, Runtime runtime, DrawList list, string path, TextWriter error)
    {
        int w = runtime.Screen.Width, h = runtime.Screen.Height;
        try
        {
            using var target = new GlFramebuffer(gl, w, h);
            renderer.Render(list, RenderSurface.Exact(target.Handle, w, h));
            Screenshot.Write(path, target.Read(), w, h);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            error.WriteLine($"quartz-haven: could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }
}
