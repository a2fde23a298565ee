/*
 * Tests decoding of sound files into clips, using small WAV files built in memory. The builder
 * writes the header from the given format, depth and channel count, so a test can ask for valid or
 * impossible combinations. Good files must give samples from -1 to 1, and bad ones a
 * FormatException that names the file or the reason.
 */
namespace QuartzHaven.Engine.Tests;

public sealed class AudioClipDecoderTests
{
    /// <summary>
    /// The argument types set the field widths: int writes four bytes, ushort and short two. The u8
    /// literals write bare tags, where a string would get a length in front. The RIFF size is left
    /// at 0, so decoding must not depend on it.
    /// </summary>
    private static byte[] Wav(ushort format, ushort bits, ushort channels, byte[] data, bool extraChunk = false)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            // An odd-sized chunk before the format: its pad byte must be skipped.
            w.Write("LIST"u8);
            // The size says 3, but four bytes follow because chunks are padded to an even length.
            w.Write(3);
            w.Write(new byte[4]);
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(22050);
        w.Write(22050 * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return m.ToArray();
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 gives 127 / 128 and 0 gives -1. Wider integers
    /// are signed and little-endian: 0x4000 / 32768 is 0.5. In the last case the header promises
    /// two samples but only one is present, and that one is kept.
    /// </summary>
    public static TheoryData<string, byte[], int, float[]> Readable => new()
    {
        { "8-bit", Wav(1, 8, 1, [128, 255, 0]), 1, [0f, 127 / 128f, -1f] },
        { "16-bit stereo", Wav(1, 16, 2, [0, 0x40, 0, 0xC0]), 2, [0.5f, -0.5f] },
        { "24-bit", Wav(1, 24, 1, [0, 0, 0x80]), 1, [-1f] },
        { "float", Wav(3, 32, 1, BitConverter.GetBytes(0.25f)), 1, [0.25f] },
        { "padded chunk first", Wav(1, 16, 1, [0, 0x40], extraChunk: true), 1, [0.5f] },
        { "data cut short", Wav(1, 16, 1, [0, 0x40, 0, 0x40])[..^2], 1, [0.5f] },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Wav_samples_are_scaled_to_minus_one_to_one(string what, byte[] file, int channels, float[] samples)
    {
        var clip = AudioClipDecoder.Decode(what, file);
        Assert.Equal((channels, 22050), (clip.Channels, clip.Frequency));
        // Compared without a tolerance, as the expected values are exact binary fractions.
        Assert.Equal(samples, clip.Samples);
    }

    /// <summary>
    /// The third case begins with the real Ogg tag, so a matching signature alone must not be
    /// enough, and a failure behind it must still surface as a FormatException.
    /// </summary>
    [Theory]
    [InlineData("empty", new byte[0])]
    [InlineData("text", new byte[] { (byte)'h', (byte)'i', (byte)'!', (byte)'?' })]
    [InlineData("ogg garbage", new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0 })]
    public void Unreadable_sound_is_a_format_error_naming_the_file(string name, byte[] file)
    {
        var e = Assert.Throws<FormatException>(() => AudioClipDecoder.Decode(name, file));
        Assert.StartsWith(name + ":", e.Message);
    }

    [Fact]
    public void Wav_with_a_bad_format_is_refused_with_its_reason()
    {
        // The rest of each file is well formed, so the message has to come from the depth or the
        // channel count.
        Assert.Contains("12 bits", Assert.Throws<FormatException>(() => AudioClipDecoder.Decode("a.wav", Wav(1, 12, 1, [0, 0]))).Message);
        Assert.Contains("0 channels", Assert.Throws<FormatException>(() => AudioClipDecoder.Decode("b.wav", Wav(1, 16, 0, [0, 0]))).Message);
    }
}
