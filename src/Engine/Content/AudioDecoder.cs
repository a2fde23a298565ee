using NVorbis;

namespace QuartzHaven.Engine;

/// <summary>Decodes a sound file by its first bytes: WAV by our own reader, Ogg Vorbis through the Vorbis library.</summary>
internal static class AudioDecoder
{
    /// <summary>About 10 minutes of stereo at 48 kHz; a header claiming more is damaged, not a sound to decode.</summary>
    private const long MaxSamples = 64L << 20;

    public static AudioClip Decode(string name, byte[] data)
    {
        if (data.AsSpan().StartsWith("RIFF"u8))
            return WavReader.Read(name, data);
        if (data.AsSpan().StartsWith("OggS"u8))
            return ReadOgg(name, data);
        throw new FormatException($"{name}: neither a WAV nor an Ogg file");
    }

    private static AudioClip ReadOgg(string name, byte[] data)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, false), true);
            var channels = reader.Channels;
            var samples = new List<float>();
            var buffer = new float[4096 * Math.Max(1, channels)];
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (samples.Count + (long)n > MaxSamples)
                    throw new FormatException($"{name}: the sound is longer than this engine decodes");
                samples.AddRange(buffer.AsSpan(0, n));
            }
            return new AudioClip(name, channels, reader.SampleRate, samples.ToArray());
        }
        catch (FormatException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new FormatException($"{name}: damaged Ogg file ({e.Message})", e);
        }
    }
}
