namespace QuartzHaven.Engine;

/// <summary>
/// The seam between the engine's mixer and the sound device. The device (real or silent) pulls frames at
/// real-time pace through <see cref="Pull"/>; without a source it plays silence.
/// </summary>
public sealed class SoundOutput
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    private static readonly EngineSlot<SoundOutput> slot = new(() => new SoundOutput());

    private volatile ISoundSource? source;
    private volatile bool paused;
    private volatile int bufferFrames = AudioSettings.DefaultDspBufferSize;
    private long framesPlayed;

    /// <summary>The running engine's output.</summary>
    public static SoundOutput Current => slot.Value;

    /// <summary>The output of a given engine; the device thread holds its runtime and uses this.</summary>
    public static SoundOutput Of(Runtime runtime) => slot.Of(runtime);

    public ISoundSource? Source
    {
        get => source;
        set => source = value;
    }

    /// <summary>
    /// While the application is paused the device hears silence and nothing is mixed, so every voice and stream
    /// resumes where it stood, as a phone's sound stops when the game goes to the background.
    /// </summary>
    public bool Paused
    {
        get => paused;
        set => paused = value;
    }

    /// <summary>
    /// Frames the device takes from the mixer at a time (the sound settings' buffer size). The device reads it
    /// on its own thread and follows a change at its next buffer.
    /// </summary>
    public int BufferFrames
    {
        get => bufferFrames;
        internal set => bufferFrames = value;
    }

    /// <summary>Frames handed to the device so far, paused time left out; playback time is this over <see cref="SampleRate"/>.</summary>
    public long FramesPlayed => Interlocked.Read(ref framesPlayed);

    /// <summary>Called by the device: fills <paramref name="stereo"/> (interleaved) and counts the frames.</summary>
    public void Pull(Span<float> stereo)
    {
        if (paused)
        {
            stereo.Clear();
            return;
        }
        var s = source;
        if (s == null)
        {
            stereo.Clear();
        }
        else
        {
            try
            {
                s.Fill(stereo);
            }
            catch (Exception e)
            {
                // A failing mixer must not take the device thread down; it plays silence instead.
                stereo.Clear();
                Source = null;
                Log.Error("sound: the mixer failed and was detached: " + e.Message);
            }
        }
        Interlocked.Add(ref framesPlayed, stereo.Length / Channels);
    }
}
