using System.Buffers;
using System.IO.Hashing;
using System.Security.Cryptography;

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

    public static uint Of(Stream stream) => Of(stream, null);

    /// <summary>The CRC of the file, feeding the same bytes to <paramref name="alongside"/> so that one read serves both.</summary>
    internal static uint Of(string path, IncrementalHash? alongside)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        return Of(stream, alongside);
    }

    private static uint Of(Stream stream, IncrementalHash? alongside)
    {
        var crc = new Crc32();
        var buffer = ArrayPool<byte>.Shared.Rent(ReadSize);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, ReadSize)) > 0)
            {
                crc.Append(buffer.AsSpan(0, read));
                alongside?.AppendData(buffer, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return crc.GetCurrentHashAsUInt32();
    }

    public static uint Of(ReadOnlySpan<byte> bytes) => Crc32.HashToUInt32(bytes);
}
