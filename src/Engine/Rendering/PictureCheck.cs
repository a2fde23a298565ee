using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;
using System.Text;

namespace QuartzHaven.Engine;

/// <summary>
/// Checks, before any pixel is allocated, that a picture's data can cover the pixels its header claims: the
/// decoder fills what is missing with zeros, so a header alone made a texture of any size. For TGA the
/// packets are counted; for PNG every chunk's checksum is checked and the compressed data must be able to
/// hold the rows; for JPG each 8x8 block needs at least a bit; for BMP the rows must be there.
/// </summary>
internal static class PictureCheck
{
    // No deflate stream expands more than about 1032 to 1.
    private const long MaxDeflateRatio = 1100;

    public static void Check(string name, byte[] data, int width, int height)
    {
        var problem = data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]) ? Png(data, width, height)
            : data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8]) ? Jpeg(data, width, height)
            : data.AsSpan().StartsWith("BM"u8) ? Bmp(data, width, height)
            : IsOtherFormat(data) ? null
            : Tga(data, width, height);
        if (problem != null)
            throw new FormatException($"{name}: damaged picture: {problem}");
    }

    // Formats the decoder knows by a signature; TGA has none and is what remains.
    private static bool IsOtherFormat(byte[] data) =>
        data.AsSpan().StartsWith("GIF8"u8) || data.AsSpan().StartsWith("8BPS"u8) || data.AsSpan().StartsWith("#?"u8)
        || data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x53, 0x80, 0xF6, 0x34]) || (data.Length > 1 && data[0] == 'P' && data[1] is >= (byte)'1' and <= (byte)'6');

    private static string Short(long have, long need, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"its {width}x{height} pixels need {need} bytes of data, and it has {have}");

    private static string? Png(byte[] data, int width, int height)
    {
        long at = 8, compressed = 0;
        int bitDepth = 8, colourType = 6;
        while (at + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)at));
            var type = Encoding.Latin1.GetString(data, (int)at + 4, 4);
            if (at + 12 + length > data.Length)
                return $"its {type} chunk passes the end of the file";
            var body = data.AsSpan((int)at + 4, (int)length + 4);
            var stored = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)(at + 8 + length)));
            if (Crc32.HashToUInt32(body) != stored)
                return $"its {type} chunk fails its checksum";
            if (type == "IHDR" && length >= 10)
                (bitDepth, colourType) = (data[at + 16], data[at + 17]);
            else if (type == "IDAT")
                compressed += length;
            else if (type == "IEND")
                break;
            at += 12 + length;
        }
        var channels = colourType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        var raw = ((long)width * channels * bitDepth + 7) / 8 * height + height;
        return compressed * MaxDeflateRatio < raw ? Short(compressed, raw / MaxDeflateRatio, width, height) : null;
    }

    private static string? Jpeg(byte[] data, int width, int height)
    {
        // Every 8x8 block of the full-size component codes its first value with at least one bit.
        var blocks = ((width + 7L) / 8) * ((height + 7L) / 8);
        return data.Length * 8L < blocks ? Short(data.Length, (blocks + 7) / 8, width, height) : null;
    }

    private static string? Bmp(byte[] data, int width, int height)
    {
        if (data.Length < 18)
            return null;
        var header = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(14));
        var bitsAt = header == 12 ? 24 : 28;
        if (data.Length < bitsAt + 2)
            return null;
        long bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(bitsAt));
        // The last row may lack its padding; every other row is padded to 4 bytes.
        var row = (bits * width + 31) / 32 * 4;
        var need = row * (height - 1) + (bits * width + 7) / 8;
        var have = data.Length - 14L - Math.Max(header, 12);
        return have < need ? Short(have, need, width, height) : null;
    }

    private static string? Tga(byte[] data, int width, int height)
    {
        if (data.Length < 18)
            return null;
        var type = data[2];
        var pixelBytes = (data[16] + 7) / 8;
        var palette = data[1] == 1 ? BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(5)) * ((data[7] + 7) / 8) : 0;
        long at = 18 + data[0] + palette;
        var pixels = (long)width * height;
        if (type is 1 or 2 or 3)
        {
            var need = pixels * pixelBytes;
            return data.Length - at < need ? Short(Math.Max(0, data.Length - at), need, width, height) : null;
        }
        if (type is not (9 or 10 or 11))
            return null;
        long covered = 0;
        while (covered < pixels)
        {
            if (at >= data.Length)
                return string.Create(CultureInfo.InvariantCulture, $"its data covers {covered} of its {width}x{height} pixels");
            var packet = data[at++];
            var count = (packet & 0x7F) + 1;
            at += (packet & 0x80) != 0 ? pixelBytes : (long)count * pixelBytes;
            if (at > data.Length)
                return string.Create(CultureInfo.InvariantCulture, $"its data covers {covered} of its {width}x{height} pixels");
            covered += count;
        }
        return null;
    }
}
