using NVorbis;

namespace QuartzHaven.Engine;

/// <summary>The sound file formats the engine decodes.</summary>
public enum AudioFileType
{
    /// <summary>Tell by the file's first bytes.</summary>
    Unknown,
    Wav,
    Ogg,
}

/// <summary>Turns WAV or Ogg Vorbis bytes into an <see cref="AudioClip"/>.</summary>
public static class AudioClipDecoder
{
    /// <summary>About 10 minutes of stereo at 48 kHz; a header claiming more is damaged, not a sound to decode.</summary>
    private const long MaxSamples = 64L << 20;

    /// <summary>Throws <see cref="FormatException"/> naming <paramref name="name"/> when the bytes are not such a file.</summary>
    public static AudioClip Decode(string name, byte[] bytes, AudioFileType type = AudioFileType.Unknown)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (type == AudioFileType.Unknown)
            type = Sniff(bytes) ?? throw new FormatException($"{name}: neither a WAV nor an Ogg Vorbis file");
        return type == AudioFileType.Wav ? WavReader.Read(name, bytes) : ReadOgg(name, bytes);
    }

    private static AudioFileType? Sniff(byte[] b)
    {
        if (b.Length >= 12 && b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' && b[8] == 'W' && b[9] == 'A' && b[10] == 'V' && b[11] == 'E')
            return AudioFileType.Wav;
        if (b.Length >= 4 && b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S')
            return AudioFileType.Ogg;
        return null;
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
