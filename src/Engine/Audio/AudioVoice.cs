namespace QuartzHaven.Engine;

/// <summary>
/// One clip playing in the mixer. The main thread sets its volume, pitch, loop and pause; the mixer advances
/// it on the device thread and marks it done when a clip that does not loop runs out or it is stopped.
/// </summary>
public sealed class AudioVoice
{
    private volatile float volume;
    private volatile float pitch;
    private volatile bool loop;
    private volatile bool paused;
    private volatile bool done;

    // Read and written by the mixer only, under its lock; the main thread reads it for Time.
    internal double Position;

    internal AudioVoice(AudioClip clip, AudioCategory? category, float volume, bool loop, float pitch)
    {
        Clip = clip;
        Category = category;
        this.volume = ClampVolume(volume);
        this.loop = loop;
        this.pitch = ClampPitch(pitch);
    }

    public AudioClip Clip { get; }

    public AudioCategory? Category { get; }

    /// <summary>From 0 to 1, times the category's volume.</summary>
    public float Volume
    {
        get => volume;
        set => volume = ClampVolume(value);
    }

    /// <summary>Playback speed: 2 plays an octave up in half the time. Kept between 1/16 and 16.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = ClampPitch(value);
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public bool Paused
    {
        get => paused;
        set => paused = value;
    }

    /// <summary>True from the start until the clip runs out or <see cref="Stop"/>; false while paused.</summary>
    public bool IsPlaying => !done && !paused && Category is not { Paused: true };

    /// <summary>True once the voice has ended for good.</summary>
    public bool IsDone => done;

    /// <summary>Seconds into the clip.</summary>
    public float Time => (float)(Volatile.Read(ref Position) / Clip.Frequency);

    /// <summary>Ends the voice; the mixer drops it on its next pull.</summary>
    public void Stop() => done = true;

    internal void Finish() => done = true;

    internal float Gain => volume * (Category?.Gain ?? 1);

    internal bool Holding => paused || Category is { Paused: true };

    internal static float ClampVolume(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);

    private static float ClampPitch(float p) => float.IsNaN(p) ? 1 : Math.Clamp(p, 1f / 16, 16);
}
