namespace QuartzHaven.Engine;

/// <summary>The on-screen keyboard's settings.</summary>
public static class ScreenKeyboard
{
    private sealed class State
    {
        public bool HideInput;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    /// <summary>Hides the input line that otherwise sits above the keyboard.</summary>
    public static bool HideInput
    {
        get => state.Value.HideInput;
        set => state.Value.HideInput = value;
    }
}
