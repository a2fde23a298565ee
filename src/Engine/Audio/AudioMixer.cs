namespace QuartzHaven.Engine;

/// <summary>
/// Mixes every playing voice into the engine's sound output. Each engine has one, attached to its
/// <see cref="SoundOutput"/> when first used; the device (real or silent) pulls from it at real-time pace,
/// so voices advance and end with played frames, not with game frames.
/// </summary>
public sealed class AudioMixer : ISoundSource
{
    private static readonly EngineSlot<AudioMixer> slot = new(() =>
    {
        var mixer = new AudioMixer();
        SoundOutput.Current.Source = mixer;
        return mixer;
    });

    private readonly object gate = new();
    private readonly List<AudioVoice> voices = new();
    private readonly List<ISoundSource> streams = new();
    private float[] streamScratch = [];
    private volatile float volume = 1;
    private volatile bool mute;

    /// <summary>The running engine's mixer, attached to its output.</summary>
    public static AudioMixer Current => slot.Value;

    /// <summary>Voices that have not yet ended; paused ones count.</summary>
    public int VoiceCount
    {
        get
        {
            lock (gate)
                return voices.Count;
        }
    }

    /// <summary>The master volume, 0 to 1, over voices and streams alike.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    /// <summary>Adds a source that makes its own samples (a video's sound); it plays until removed.</summary>
    public void AddStream(ISoundSource stream)
    {
        lock (gate)
            streams.Add(stream);
    }

    public void RemoveStream(ISoundSource stream)
    {
        lock (gate)
            streams.Remove(stream);
    }

    public int StreamCount
    {
        get
        {
            lock (gate)
                return streams.Count;
        }
    }

    /// <summary>Starts <paramref name="clip"/> from its beginning on a new voice.</summary>
    public AudioVoice Play(AudioClip clip, AudioCategory? category = null, float volume = 1, bool loop = false, float pitch = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new AudioVoice(clip, category, volume, loop, pitch);
        if (clip.SampleFrames == 0)
        {
            voice.Finish();
            return voice;
        }
        lock (gate)
            voices.Add(voice);
        return voice;
    }

    /// <summary>Ends every voice, or those of one category.</summary>
    public void StopAll(AudioCategory? category = null)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (category == null || v.Category == category)
                    v.Stop();
            }
        }
    }

    public void Fill(Span<float> stereo)
    {
        stereo.Clear();
        lock (gate)
        {
            for (var i = voices.Count - 1; i >= 0; i--)
            {
                var voice = voices[i];
                if (!voice.IsDone && !voice.Holding)
                    Mix(voice, stereo);
                if (voice.IsDone)
                {
                    voices[i] = voices[^1];
                    voices.RemoveAt(voices.Count - 1);
                }
            }
            if (streams.Count > 0)
            {
                if (streamScratch.Length < stereo.Length)
                    streamScratch = new float[stereo.Length];
                var part = streamScratch.AsSpan(0, stereo.Length);
                foreach (var stream in streams)
                {
                    part.Clear();
                    stream.Fill(part);
                    for (var i = 0; i < stereo.Length; i++)
                        stereo[i] += part[i];
                }
            }
        }
        // Several loud voices can add up past full scale; clip here rather than let the device wrap or distort.
        var master = mute ? 0f : volume;
        for (var i = 0; i < stereo.Length; i++)
            stereo[i] = Math.Clamp(stereo[i] * master, -1f, 1f);
    }

    private static void Mix(AudioVoice voice, Span<float> stereo)
    {
        var clip = voice.Clip;
        var samples = clip.Samples;
        var channels = clip.Channels;
        var frames = clip.SampleFrames;
        var loop = voice.Loop;
        var gain = voice.Gain;
        var step = (double)clip.Frequency / SoundOutput.SampleRate * voice.Pitch;
        var position = voice.Position;
        var outFrames = stereo.Length / SoundOutput.Channels;
        for (var f = 0; f < outFrames; f++)
        {
            if (gain > 0)
            {
                var i0 = (int)position;
                var i1 = i0 + 1 < frames ? i0 + 1 : loop ? 0 : i0;
                var t = (float)(position - i0);
                var a = i0 * channels;
                var b = i1 * channels;
                var left = samples[a] + ((samples[b] - samples[a]) * t);
                var right = channels > 1 ? samples[a + 1] + ((samples[b + 1] - samples[a + 1]) * t) : left;
                stereo[2 * f] += left * gain;
                stereo[(2 * f) + 1] += right * gain;
            }
            position += step;
            if (position >= frames)
            {
                if (!loop)
                {
                    voice.Finish();
                    break;
                }
                position %= frames;
            }
        }
        Volatile.Write(ref voice.Position, position);
    }
}
