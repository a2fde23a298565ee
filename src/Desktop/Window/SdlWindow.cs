using SDL;
using static SDL.SDL3;

namespace QuartzHaven.Desktop;

/// <summary>The program's one window and its GL context.</summary>
internal sealed unsafe class SdlWindow : IDisposable
{
    private readonly SDL_Window* window;
    private readonly SDL_GLContextState* context;

    private SdlWindow(SDL_Window* window, SDL_GLContextState* context, bool embedded, string description)
    {
        this.window = window;
        this.context = context;
        Embedded = embedded;
        Description = description;
    }

    /// <summary>True on an embedded-systems GL context, whose shaders need their own version line.</summary>
    public bool Embedded { get; }

    /// <summary>Which GL profile was obtained, for the log.</summary>
    public string Description { get; }

    public SDL_WindowID Id => SDL_GetWindowID(window);

    public bool IsMinimized => (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0;

    /// <summary>Opens the window; throws <see cref="DisplayUnavailableException"/> when there is no display.</summary>
    public static SdlWindow Open(string title, int width, int height)
    {
        PreferX11WithoutWayland();
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new DisplayUnavailableException(SDL_GetError() ?? "no video driver");

        // The core profile first; software GL under a virtual display sometimes offers only the others.
        (int Profile, int Major, int Minor, string Name)[] attempts =
        [
            (SDL_GL_CONTEXT_PROFILE_CORE, 3, 3, "GL 3.3 core"),
            (SDL_GL_CONTEXT_PROFILE_ES, 3, 0, "GL ES 3.0"),
            (SDL_GL_CONTEXT_PROFILE_COMPATIBILITY, 3, 0, "GL 3.0 compatibility"),
        ];
        var errors = new List<string>();
        foreach (var (profile, major, minor, name) in attempts)
        {
            SDL_GL_ResetAttributes();
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, profile);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, major);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, minor);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0);
            // Made at the size the display holds, so it never shows larger than the screen even for a moment.
            var first = FitOn(SDL_GetPrimaryDisplay(), null, width, height);
            var w = SDL_CreateWindow(title, first.Width, first.Height, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE);
            if (w == null)
            {
                errors.Add($"{name}: {SDL_GetError()}");
                continue;
            }
            var c = SDL_GL_CreateContext(w);
            if (c == null)
            {
                errors.Add($"{name}: {SDL_GetError()}");
                SDL_DestroyWindow(w);
                continue;
            }
            SDL_GL_MakeCurrent(w, c);
            // Until the quality settings ask for a vertical sync count, the frame loop paces itself.
            SDL_GL_SetSwapInterval(0);
            SDL_StartTextInput(w);
            var opened = new SdlWindow(w, c, profile == SDL_GL_CONTEXT_PROFILE_ES, name);
            opened.Resize(width, height);
            return opened;
        }
        SDL_Quit();
        throw new InvalidOperationException("no GL context could be made: " + string.Join("; ", errors));
    }

    // Without a compositor to talk to, the Wayland driver only prints complaints before failing; leave it out
    // unless someone chose a driver themselves.
    private static void PreferX11WithoutWayland()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
    }

    public IntPtr GetProcAddress(string name) => SDL_GL_GetProcAddress(name);

    /// <summary>The window's size in its own units (those of mouse events).</summary>
    public (int Width, int Height) Size
    {
        get
        {
            int w, h;
            SDL_GetWindowSize(window, &w, &h);
            return (w, h);
        }
    }

    /// <summary>The window's size in framebuffer pixels.</summary>
    public (int Width, int Height) PixelSize
    {
        get
        {
            int w, h;
            SDL_GetWindowSizeInPixels(window, &w, &h);
            return (w, h);
        }
    }

    /// <summary>
    /// Gives the window the wanted size, or the largest of its shape that the display's usable area holds
    /// with the window's frame, and centres it there: a window taller or wider than the screen would hide
    /// the game's edges, and with them its controls.
    /// </summary>
    public void Resize(int width, int height)
    {
        var fit = FitOnDisplay(width, height);
        SDL_SetWindowSize(window, fit.Width, fit.Height);
        SDL_SetWindowPosition(window, fit.X, fit.Y);
        Fitted = (fit.Width, fit.Height);
    }

    /// <summary>The size the last <see cref="Resize"/> gave; the window still has it unless the player resized it since.</summary>
    public (int Width, int Height) Fitted { get; private set; }

    private WindowFit FitOnDisplay(int width, int height)
    {
        var display = SDL_GetDisplayForWindow(window);
        return FitOn(display != 0 ? display : SDL_GetPrimaryDisplay(), window, width, height);
    }

    /// <summary>The fit on <paramref name="display"/>'s usable area, allowing for the frame of <paramref name="framed"/> when it has one yet.</summary>
    private static WindowFit FitOn(SDL_DisplayID display, SDL_Window* framed, int width, int height)
    {
        SDL_Rect area;
        if (display == 0 || !SDL_GetDisplayUsableBounds(display, &area))
            area = default;
        int top = 0, left = 0, bottom = 0, right = 0;
        // Without a window manager (or before it has framed the window) there is no frame to allow for.
        if (framed == null || !SDL_GetWindowBordersSize(framed, &top, &left, &bottom, &right))
            (top, left, bottom, right) = (0, 0, 0, 0);
        return WindowFit.Within(width, height, area.x, area.y, area.w, area.h, top, left, bottom, right);
    }

    /// <summary>The usable area of the display the window is on (the display less its panels).</summary>
    public (int X, int Y, int Width, int Height) UsableArea
    {
        get
        {
            SDL_Rect area;
            if (!SDL_GetDisplayUsableBounds(SDL_GetDisplayForWindow(window), &area))
                return (0, 0, 0, 0);
            return (area.x, area.y, area.w, area.h);
        }
    }

    /// <summary>Makes this window's context the calling thread's.</summary>
    public void MakeCurrent() => SDL_GL_MakeCurrent(window, context);

    public void Swap() => SDL_GL_SwapWindow(window);

    /// <summary>Screen refreshes each swap waits for (0 none); false when the driver refuses the count.</summary>
    public bool SetSwapInterval(int refreshes) => SDL_GL_SetSwapInterval(refreshes);

    public void Dispose()
    {
        SDL_GL_DestroyContext(context);
        SDL_DestroyWindow(window);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
    }
}

/// <summary>No display to open a window on.</summary>
internal sealed class DisplayUnavailableException(string reason) : Exception(reason);
