using System.Buffers;
using System.IO.Hashing;

namespace QuartzHaven;

/// <summary>The CRC-32 of zlib and IEEE 802.3 over whole files; every checksum of the host goes through it.</summary>
public static class FileCrc
{
    // Large reads with a pooled buffer: an update checks hundreds of megabytes, and a fresh buffer per file
    // would be garbage the size of the reads.
    private const int ReadSize = 256 * 1024;

    public static uint Of(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        return Of(stream);
    }

    public static uint Of(Stream stream)
    {
        var crc = new Crc32();
        var buffer = ArrayPool<byte>.Shared.Rent(ReadSize);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, ReadSize)) > 0)
                crc.Append(buffer.AsSpan(0, read));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return crc.GetCurrentHashAsUInt32();
    }

    public static uint Of(ReadOnlySpan<byte> bytes) => Crc32.HashToUInt32(bytes);
}
