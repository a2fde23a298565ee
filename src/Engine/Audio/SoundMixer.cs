namespace QuartzHaven.Engine;

/// <summary>
/// Adds up the voices that play at once and applies the engine's global volume and mute. It becomes the sound
/// output's source when the first voice arrives, unless something else already feeds the output.
/// </summary>
public sealed class SoundMixer : ISoundSource
{
    private static readonly EngineSlot<SoundMixer> slot = new(() => new SoundMixer());

    private readonly object gate = new();
    private readonly List<ISoundSource> voices = new();
    private float[] scratch = [];
    private volatile float volume = 1;
    private volatile bool mute;

    public static SoundMixer Current => slot.Value;

    /// <summary>Global volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0, 1);
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    public int VoiceCount
    {
        get
        {
            lock (gate)
                return voices.Count;
        }
    }

    public void Add(ISoundSource voice)
    {
        lock (gate)
            voices.Add(voice);
        var output = SoundOutput.Current;
        output.Source ??= this;
    }

    public void Remove(ISoundSource voice)
    {
        lock (gate)
            voices.Remove(voice);
    }

    public void Fill(Span<float> stereo)
    {
        stereo.Clear();
        lock (gate)
        {
            if (voices.Count == 0)
                return;
            if (scratch.Length < stereo.Length)
                scratch = new float[stereo.Length];
            var part = scratch.AsSpan(0, stereo.Length);
            foreach (var voice in voices)
            {
                part.Clear();
                voice.Fill(part);
                for (var i = 0; i < stereo.Length; i++)
                    stereo[i] += part[i];
            }
        }
        var gain = mute ? 0 : volume;
        for (var i = 0; i < stereo.Length; i++)
            stereo[i] = Math.Clamp(stereo[i] * gain, -1, 1);
    }
}
