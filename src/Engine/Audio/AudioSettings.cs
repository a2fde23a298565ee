namespace QuartzHaven.Engine;

public enum AudioSpeakerMode
{
    Mono = 1,
    Stereo = 2,
}

public struct AudioConfiguration
{
    public AudioSpeakerMode speakerMode;
    public int dspBufferSize;
    public int sampleRate;
    public int numRealVoices;
    public int numVirtualVoices;
}

/// <summary>
/// The sound system's configuration. The output always runs at <see cref="SoundOutput.SampleRate"/> in stereo;
/// a reset keeps that rate and takes the buffer size as the device's chunk hint.
/// </summary>
public static class AudioSettings
{
    private sealed class State
    {
        public AudioConfiguration Configuration = new()
        {
            speakerMode = AudioSpeakerMode.Stereo,
            dspBufferSize = 1024,
            sampleRate = SoundOutput.SampleRate,
            numRealVoices = 32,
            numVirtualVoices = 512,
        };

        public Action<bool>? Changed;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    public static int outputSampleRate => SoundOutput.SampleRate;

    /// <summary>Raised on the main thread when the configuration changes; true when the output device changed.</summary>
    public static event Action<bool>? OnAudioConfigurationChanged
    {
        add => state.Value.Changed += value;
        remove => state.Value.Changed -= value;
    }

    public static AudioConfiguration GetConfiguration() => state.Value.Configuration;

    /// <summary>Applies a configuration; false for one that cannot be used (a buffer size that is not positive).</summary>
    public static bool Reset(AudioConfiguration configuration)
    {
        if (configuration.dspBufferSize <= 0 || configuration.numRealVoices < 0 || configuration.numVirtualVoices < 0)
            return false;
        configuration.sampleRate = SoundOutput.SampleRate;
        configuration.speakerMode = AudioSpeakerMode.Stereo;
        state.Value.Configuration = configuration;
        state.Value.Changed?.Invoke(false);
        return true;
    }
}
