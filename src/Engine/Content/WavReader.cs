/*
 * Decodes a WAV byte array into an AudioClip of interleaved float samples. Read walks the chunk
 * list once, noting the format fields and the data span in whichever order they come, and judges
 * them only after the walk. It then converts the samples one by one. Malformed or unsupported
 * input ends in a FormatException that starts with the clip's name.
 */
using System.Buffers.Binary;

namespace QuartzHaven.Engine;

/// <summary>Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float.</summary>
internal static class WavReader
{
    public static AudioClip Read(string name, byte[] data)
    {
        var s = data.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException($"{name}: not a WAV file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        ReadOnlySpan<byte> samples = default;
        var haveData = false;
        var p = 12;
        while (p + 8 <= s.Length)
        {
            var id = s.Slice(p, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(s[(p + 4)..]);
            var body = p + 8;
            // Compared unsigned, so a size above int.MaxValue is caught here too; past this block
            // the casts to int cannot overflow.
            if (size > (uint)(s.Length - body))
            {
                // Some writers leave the data size open; take what is there, anything else is damage.
                if (!id.SequenceEqual("data"u8))
                    throw new FormatException($"{name}: a chunk passes the end of the file");
                size = (uint)(s.Length - body);
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                    throw new FormatException($"{name}: the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(s[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(s[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(s[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(s[(body + 14)..]);
                // The extensible format keeps the real format code in the first two bytes of its
                // sub-format field, at offset 24, hence the minimum of 26.
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(s[(body + 24)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = s.Slice(body, (int)size);
                haveData = true;
            }
            // Chunks are padded to even length: a 5-byte body at 20 puts the next header at 26.
            p = body + (int)size + (int)(size & 1);
        }
        if (format == 0 || !haveData)
            throw new FormatException($"{name}: the WAV file lacks its format or data chunk");
        if (channels is < 1 or > 8 || rate <= 0)
            throw new FormatException($"{name}: {channels} channels at {rate} Hz is not a sound this engine plays");
        var width = bits / 8;
        var ok = (format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32);
        if (!ok)
            throw new FormatException($"{name}: WAV format {format} with {bits} bits is not supported (PCM or float)");
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames. The checks above keep the divisor from being zero.
        var frames = samples.Length / (width * channels);
        var output = new float[frames * channels];
        for (var i = 0; i < output.Length; i++)
        {
            var at = samples.Slice(i * width, width);
            // Integers scale to [-1, 1); 8-bit samples are unsigned around 128, and floats pass
            // unscaled. For 24 bits the sbyte cast carries the sign: 00 00 80 becomes -8388608, so
            // -1.
            output[i] = (format, bits) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(at),
                (_, 8) => (at[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f,
                (_, 24) => ((at[0] | (at[1] << 8) | ((sbyte)at[2] << 16)) / 8388608f),
                _ => BinaryPrimitives.ReadInt32LittleEndian(at) / 2147483648f,
            };
        }
        return new AudioClip(name, channels, rate, output);
    }
}
