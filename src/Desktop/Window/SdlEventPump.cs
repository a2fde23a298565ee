/*
 * Drains SDL's event queue and forwards each event to the runtime. Pump polls until the queue is
 * empty or Handle reports a close; Handle either calls the runtime directly, for quit, pause and
 * low memory, or enqueues an InputEvent. Pointer positions pass through Map, which uses Letterbox
 * to turn window points into device-screen pixels with y up. KeyOf and ModifiersOf translate SDL's
 * key codes and modifier bits.
 */
using System.Runtime.InteropServices;
using QuartzHaven.Engine;
using SDL;
using static SDL.SDL3;

namespace QuartzHaven.Desktop;

/// <summary>
/// Turns the window's events into the engine's: the mouse plays one finger (the left button down, moves
/// while held, up), the wheel scrolls, Escape is the back key, keys carry the Shift and chord modifiers held,
/// typed text arrives as text. Minimising
/// pauses the engine and closing the window quits it.
/// </summary>
internal sealed unsafe class SdlEventPump(SdlWindow window, Runtime runtime)
{
    /// <summary>
    /// True from a left press inside the picture until its release. A press on the bars leaves it
    /// false, so the moves and release that follow are dropped and the engine never gets an Up
    /// without a Down.
    /// </summary>
    private bool fingerDown;

    /// <summary>Handles every waiting event; false once the window was closed.</summary>
    public bool Pump()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            // Stops at the close event; anything queued behind it stays unread.
            if (!Handle(e))
                return false;
        }
        return true;
    }

    private bool Handle(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                runtime.QuitNow();
                return false;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                runtime.SetPaused(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                runtime.SetPaused(false);
                break;
            case SDL_EventType.SDL_EVENT_LOW_MEMORY:
                runtime.RaiseLowMemory();
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == SDL_BUTTON_LEFT:
                if (Map(e.button.x, e.button.y, out var down))
                {
                    fingerDown = true;
                    runtime.Input.Enqueue(InputEvent.Down(down.X, down.Y));
                }
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION when fingerDown:
                // The result is ignored on purpose of the drag: a held finger may leave the
                // picture, giving coordinates outside the screen. With a 400x300 screen in a
                // 1000x600 window the scale is 2 and the left bar 100 wide, so window x 80 becomes
                // -10.
                Map(e.motion.x, e.motion.y, out var moved);
                runtime.Input.Enqueue(InputEvent.Move(moved.X, moved.Y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == SDL_BUTTON_LEFT && fingerDown:
                fingerDown = false;
                // Sent even over the bars, so a drag that ends there still releases the finger.
                Map(e.button.x, e.button.y, out var up);
                runtime.Input.Enqueue(InputEvent.Up(up.X, up.Y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                Map(e.wheel.mouse_x, e.wheel.mouse_y, out var at);
                runtime.Input.Enqueue(InputEvent.Scroll(at.X, at.Y, e.wheel.x, e.wheel.y));
                break;
            // Auto-repeat matches no case, so a held key gives a single press.
            case SDL_EventType.SDL_EVENT_KEY_DOWN when !e.key.repeat:
                // Keys that KeyOf does not list give Key.None and are dropped here; typed
                // characters arrive through the text event instead.
                if (KeyOf(e.key.key) is var pressed and not Key.None)
                    runtime.Input.Enqueue(InputEvent.KeyPress(pressed, ModifiersOf(e.key.mod)));
                break;
            case SDL_EventType.SDL_EVENT_KEY_UP:
                if (KeyOf(e.key.key) is var released and not Key.None)
                    runtime.Input.Enqueue(InputEvent.KeyRelease(released));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                // Copies SDL's UTF-8 text into a managed string, since SDL owns that memory only
                // briefly; null and empty text are skipped.
                if (Marshal.PtrToStringUTF8((IntPtr)e.text.text) is { Length: > 0 } text)
                    runtime.Input.Enqueue(new InputEvent(InputEventKind.Text, Text: text));
                break;
        }
        return true;
    }

    /// <summary>
    /// Reads both sizes on each call, so a resize applies from the next event. The point is filled
    /// in even when the result is false.
    /// </summary>
    private bool Map(float x, float y, out System.Numerics.Vector2 screen)
    {
        var (w, h) = window.Size;
        return new Letterbox(runtime.Screen.Width, runtime.Screen.Height, w, h).ToScreen(x, y, out screen);
    }

    /// <summary>
    /// Some keys share a result: both Enter keys give Return, and the back key gives Escape.
    /// </summary>
    public static Key KeyOf(SDL_Keycode key) => key switch
    {
        SDL_Keycode.SDLK_ESCAPE or SDL_Keycode.SDLK_AC_BACK => Key.Escape,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Return,
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
        SDL_Keycode.SDLK_DELETE => Key.Delete,
        SDL_Keycode.SDLK_TAB => Key.Tab,
        SDL_Keycode.SDLK_LEFT => Key.Left,
        SDL_Keycode.SDLK_RIGHT => Key.Right,
        SDL_Keycode.SDLK_UP => Key.Up,
        SDL_Keycode.SDLK_DOWN => Key.Down,
        SDL_Keycode.SDLK_HOME => Key.Home,
        SDL_Keycode.SDLK_END => Key.End,
        SDL_Keycode.SDLK_MENU => Key.Menu,
        SDL_Keycode.SDLK_F1 => Key.F1,
        SDL_Keycode.SDLK_F2 => Key.F2,
        SDL_Keycode.SDLK_F3 => Key.F3,
        SDL_Keycode.SDLK_A => Key.A,
        SDL_Keycode.SDLK_C => Key.C,
        SDL_Keycode.SDLK_V => Key.V,
        SDL_Keycode.SDLK_X => Key.X,
        _ => Key.None,
    };

    /// <summary>Shift and the chord key: Ctrl, or Command on a Mac, where that is what copies and pastes.</summary>
    public static KeyModifiers ModifiersOf(SDL_Keymod mod)
    {
        var chord = OperatingSystem.IsMacOS() ? SDL_Keymod.SDL_KMOD_GUI : SDL_Keymod.SDL_KMOD_CTRL;
        // SDL's masks cover the left and right keys, so testing for non-zero accepts either one.
        // Ctrl with Shift gives both flags, except on a Mac, where Ctrl adds nothing.
        return ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0 ? KeyModifiers.Shift : KeyModifiers.None)
            | ((mod & chord) != 0 ? KeyModifiers.Control : KeyModifiers.None);
    }
}
