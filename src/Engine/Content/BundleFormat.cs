namespace QuartzHaven.Engine;

/// <summary>
/// The bundle file. Everything is little-endian; a string is a 16-bit byte count and UTF-8.
/// <code>
/// header   "QHAB", u16 format (1), u16 flags (0), u32 index length, u32 CRC-32 of the index
/// index    string bundle name, u16 dependency count, strings, u32 entry count, entries
/// entry    string name, u8 kind, u64 offset (from the payload's start), u64 length, u32 CRC-32 of the bytes
/// payload  the entries' bytes, in index order
/// </code>
/// Every length is checked against the file before anything is allocated, so a damaged file is refused.
/// </summary>
internal static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "QHAB"u8;

    public const ushort Version = 1;

    public const int HeaderSize = 16;

    /// <summary>The fewest bytes an entry takes in the index: an empty name, kind, offset, length, CRC.</summary>
    public const int MinEntrySize = 2 + 1 + 8 + 8 + 4;

    /// <summary>No index this large is written; a header that claims one is damaged.</summary>
    public const int MaxIndexSize = 64 << 20;
}

/// <summary>A bundle file that cannot be read: damaged, truncated or of another kind.</summary>
public sealed class BundleFormatException(string message) : Exception(message);

/// <summary>One asset of a bundle as the index describes it.</summary>
public sealed record BundleEntry(string Name, AssetKind Kind, long Offset, long Length, uint Crc);
