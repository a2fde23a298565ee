namespace QuartzHaven.Engine;

/// <summary>
/// A group of voices that share a volume, a mute and a pause, such as "music" or "sound". The main thread
/// changes it and the mixer reads it on the device thread, so each value is a single volatile field.
/// </summary>
public sealed class AudioCategory
{
    private volatile float volume = 1;
    private volatile bool muted;
    private volatile bool paused;

    public AudioCategory(string name) => Name = name;

    public string Name { get; }

    /// <summary>From 0 to 1; other values are clamped.</summary>
    public float Volume
    {
        get => volume;
        set => volume = AudioVoice.ClampVolume(value);
    }

    /// <summary>Muted voices keep playing, unheard, so a muted one-shot still ends on time.</summary>
    public bool Muted
    {
        get => muted;
        set => muted = value;
    }

    /// <summary>Paused voices hold their place and go on from there when the pause ends.</summary>
    public bool Paused
    {
        get => paused;
        set => paused = value;
    }

    internal float Gain => muted ? 0 : volume;
}
