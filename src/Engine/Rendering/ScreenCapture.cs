namespace QuartzHaven.Engine;

/// <summary>
/// Reads what the screen shows. The renderer supplies the reader; headless there is none and reads give null.
/// Read at the end of a frame (after the draw phase) it returns that frame's picture.
/// </summary>
public static class ScreenCapture
{
    private sealed class Reader
    {
        public Func<byte[]?>? Read;
    }

    private static readonly EngineSlot<Reader> reader = new(() => new Reader());

    /// <summary>Set by the renderer: the screen as RGBA at its pixel size, row 0 the top row.</summary>
    public static void SetScreenReader(Func<byte[]?>? read) => reader.Value.Read = read;

    public static byte[]? ReadScreen() => reader.Value.Read?.Invoke();
}
