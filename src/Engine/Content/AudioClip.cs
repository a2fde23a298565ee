/*
 * Holds the samples of one sound with its channel count and rate, both checked on construction so
 * that the derived lengths never divide by zero.
 */
namespace QuartzHaven.Engine;

/// <summary>Decoded sound: interleaved float samples from -1 to 1.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, int channels, int frequency, float[] samples)
        : base(name)
    {
        if (channels is < 1 or > 8)
            throw new ArgumentOutOfRangeException(nameof(channels), $"{name}: {channels} channels");
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), $"{name}: a rate of {frequency} Hz");
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    public int Channels { get; }

    public int Frequency { get; }

    public float[] Samples { get; }

    /// <summary>
    /// Counts one sample per channel as a frame: 9600 samples in 2 channels give 4800.
    /// </summary>
    public int SampleFrames => Samples.Length / Channels;

    public float Length => (float)SampleFrames / Frequency;
}
