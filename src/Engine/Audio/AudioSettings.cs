namespace QuartzHaven.Engine;

/// <summary>
/// The sound system's configuration: the mixing buffer size, and a notice when the configuration or the
/// output device changes. The notice is always delivered on the main thread.
/// </summary>
public static class AudioSettings
{
    public const int DefaultDspBufferSize = 512;
    public const int MaxDspBufferSize = 16384;

    private sealed class State
    {
        public Action<bool>? Changed;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    /// <summary>Raised with true when the output device changed, false when only the configuration did.</summary>
    public static event Action<bool>? ConfigurationChanged
    {
        add => state.Value.Changed += value;
        remove => state.Value.Changed -= value;
    }

    /// <summary>Frames the mixer is asked for at a time; the sound device takes its buffers in this size.</summary>
    public static int DspBufferSize => SoundOutput.Current.BufferFrames;

    /// <summary>
    /// Restarts the sound system with a new buffer size; <paramref name="sampleRate"/> 0 keeps the output rate.
    /// Throws when the size is not between 1 and <see cref="MaxDspBufferSize"/> or the rate is not the engine's.
    /// </summary>
    public static bool Reset(int dspBufferSize, int sampleRate = 0)
    {
        if (dspBufferSize is < 1 or > MaxDspBufferSize)
            throw new ArgumentOutOfRangeException(nameof(dspBufferSize), $"a buffer of {dspBufferSize} frames");
        if (sampleRate != 0 && sampleRate != SoundOutput.SampleRate)
            throw new NotSupportedException($"the output runs at {SoundOutput.SampleRate} Hz, not {sampleRate} Hz");
        SoundOutput.Current.BufferFrames = dspBufferSize;
        state.Value.Changed?.Invoke(false);
        return true;
    }

    /// <summary>Called by the device layer, on any thread, when the output changed under it.</summary>
    public static void ReportConfigurationChanged(Runtime runtime, bool deviceChanged)
    {
        var s = state.Of(runtime);
        runtime.MainThread.Post(() => s.Changed?.Invoke(deviceChanged));
    }
}
