/*
 * Passes text between the engine and SDL's clipboard; reading gives an empty string when there is
 * no text, and a failed write is only logged.
 */
using QuartzHaven.Engine;
using static SDL.SDL3;

namespace QuartzHaven.Desktop;

/// <summary>The window system's clipboard.</summary>
internal sealed class SdlClipboard : IClipboardProvider
{
    public string Text
    {
        get => SDL_HasClipboardText() ? SDL_GetClipboardText() ?? "" : "";
        set
        {
            if (!SDL_SetClipboardText(value))
                Log.Error("clipboard: could not set the text: " + SDL_GetError());
        }
    }
}
