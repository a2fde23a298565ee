using System.Buffers.Binary;

namespace QuartzHaven.Engine;

/// <summary>Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float.</summary>
internal static class WavReader
{
    private const ushort Pcm = 1;
    private const ushort Float = 3;
    private const ushort Extensible = 0xFFFE;

    public static AudioClip Read(string name, byte[] b)
    {
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE"))
            throw new FormatException($"{name}: not a WAV file");
        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var haveFormat = false;
        for (var at = 12; at + 8 <= b.Length;)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
            var body = at + 8;
            if (size > (uint)(b.Length - body))
            {
                // A data chunk cut short still plays up to where the file ends; any other chunk is damage.
                if (!Tag(b, at, "data"))
                    throw new FormatException($"{name}: chunk at byte {at} runs past the end of the file");
                size = (uint)(b.Length - body);
            }
            if (Tag(b, at, "fmt "))
            {
                if (size < 16)
                    throw new FormatException($"{name}: format chunk of {size} bytes is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                if (format == Extensible && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
                haveFormat = true;
            }
            else if (Tag(b, at, "data"))
            {
                if (!haveFormat)
                    throw new FormatException($"{name}: sample data comes before the format chunk");
                if (channels is < 1 or > 8 || rate <= 0)
                    throw new FormatException($"{name}: {channels} channels at {rate} Hz");
                return new AudioClip(name, channels, rate, Samples(name, b.AsSpan(body, (int)size), format, bits));
            }
            at = body + (int)size + (int)(size & 1);
        }
        throw new FormatException($"{name}: no sample data");
    }

    private static float[] Samples(string name, ReadOnlySpan<byte> data, ushort format, ushort bits)
    {
        var width = bits / 8;
        var valid = format == Pcm && bits is 8 or 16 or 24 or 32 || format == Float && bits == 32;
        if (!valid)
            throw new FormatException($"{name}: {bits}-bit samples of format {format} are not supported");
        var samples = new float[data.Length / width];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * width, width);
            samples[i] = (format, bits) switch
            {
                (Float, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    private static bool Tag(byte[] b, int at, string tag) =>
        b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
