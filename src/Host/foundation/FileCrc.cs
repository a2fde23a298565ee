using System.IO.Hashing;

namespace QuartzHaven;

/// <summary>The CRC-32 of zlib and IEEE 802.3 over whole files; every checksum of the host goes through it.</summary>
public static class FileCrc
{
    public static uint Of(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return Of(stream);
    }

    public static uint Of(Stream stream)
    {
        var crc = new Crc32();
        crc.Append(stream);
        return crc.GetCurrentHashAsUInt32();
    }

    public static uint Of(ReadOnlySpan<byte> bytes) => Crc32.HashToUInt32(bytes);
}
