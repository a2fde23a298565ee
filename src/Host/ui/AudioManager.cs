using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The game's two sound switches: music on or off, sound effects muted or not. The players of each kind read
/// them; the switches themselves hold no sound.
/// </summary>
public static class AudioManager
{
    private sealed class State
    {
        public bool MusicEnabled = true;
        public bool SoundsMuted;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    public static bool MusicEnabled
    {
        get => state.Value.MusicEnabled;
        set => state.Value.MusicEnabled = value;
    }

    public static bool SoundsMuted
    {
        get => state.Value.SoundsMuted;
        set => state.Value.SoundsMuted = value;
    }
}
