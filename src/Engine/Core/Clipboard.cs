namespace QuartzHaven.Engine;

/// <summary>Where clipboard text lives: the system's clipboard on the desktop, a plain text headless.</summary>
public interface IClipboardProvider
{
    string Text { get; set; }
}

/// <summary>The device's clipboard as the engine and scripts see it.</summary>
public static class Clipboard
{
    private sealed class InMemory : IClipboardProvider
    {
        public string Text { get; set; } = "";
    }

    private sealed class State
    {
        public IClipboardProvider Provider = new InMemory();
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    public static string Text
    {
        get => state.Value.Provider.Text;
        set => state.Value.Provider.Text = value ?? "";
    }

    /// <summary>Installs the clipboard of the window system; null goes back to an in-memory text.</summary>
    public static void SetProvider(IClipboardProvider? provider) => state.Value.Provider = provider ?? new InMemory();
}
