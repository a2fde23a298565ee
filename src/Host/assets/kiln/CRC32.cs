using System.Buffers.Binary;
using System.Security.Cryptography;

namespace kiln;

/// <summary>
/// The standard CRC-32 (zlib, IEEE 802.3) as a hash-algorithm object, with the result in big-endian byte order.
/// It runs on the same checksum as every other CRC of the host.
/// </summary>
public sealed class CRC32 : HashAlgorithm
{
    private readonly System.IO.Hashing.Crc32 crc = new();

    public CRC32()
    {
        HashSizeValue = 32;
    }

    public override void Initialize() => crc.Reset();

    protected override void HashCore(byte[] array, int ibStart, int cbSize) => crc.Append(array.AsSpan(ibStart, cbSize));

    protected override byte[] HashFinal()
    {
        var result = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(result, crc.GetCurrentHashAsUInt32());
        return result;
    }
}
