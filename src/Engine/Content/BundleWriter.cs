/*
 * Collects named entries and dependency names, then lays them out as header, index and payload.
 * Add keeps the caller's array itself, and WriteTo reads it for the length, the checksum and the
 * payload, so it must not change until writing ends. The index is built in memory first because
 * the header, which is written before it, carries its length and CRC-32.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace QuartzHaven.Engine;

/// <summary>Writes a bundle file. Entries are written sorted by name, so the same content gives the same bytes.</summary>
public sealed class BundleWriter
{
    private readonly SortedDictionary<string, (AssetKind Kind, byte[] Data)> entries = new(StringComparer.Ordinal);
    private readonly SortedSet<string> dependencies = new(StringComparer.Ordinal);

    public BundleWriter(string bundleName) => BundleName = bundleName;

    public string BundleName { get; }

    public int Count => entries.Count;

    public void Add(string name, AssetKind kind, byte[] data)
    {
        if (!entries.TryAdd(name, (kind, data)))
            throw new ArgumentException($"{BundleName}: the asset {name} is added twice", nameof(name));
    }

    public void AddDependency(string bundleName) => dependencies.Add(bundleName);

    public byte[] ToArray()
    {
        var output = new MemoryStream();
        WriteTo(output);
        return output.ToArray();
    }

    /// <summary>Writes the bundle to a stream, so a large bundle never sits in memory twice.</summary>
    public void WriteTo(Stream output)
    {
        var index = new MemoryStream();
        var w = new BinaryWriter(index, Encoding.UTF8);
        WriteString(w, BundleName);
        w.Write((ushort)dependencies.Count);
        foreach (var d in dependencies)
            WriteString(w, d);
        w.Write((uint)entries.Count);
        // Offsets count from the payload's start, so they do not depend on the size of the index:
        // entries of 10, 0 and 5 bytes get offsets 0, 10 and 10.
        long offset = 0;
        foreach (var (name, (kind, data)) in entries)
        {
            WriteString(w, name);
            w.Write((byte)kind);
            w.Write(offset);
            w.Write((long)data.Length);
            w.Write(Crc32.HashToUInt32(data));
            offset += data.Length;
        }
        w.Flush();
        var indexBytes = index.ToArray();
        Span<byte> header = stackalloc byte[BundleFormat.HeaderSize];
        BundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)indexBytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], Crc32.HashToUInt32(indexBytes));
        output.Write(header);
        output.Write(indexBytes);
        // Must run in the same sorted order as the index loop, or the offsets recorded there would
        // point at other entries' bytes.
        foreach (var (_, (_, data)) in entries)
            output.Write(data);
    }

    private static void WriteString(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        // The limit is on UTF-8 bytes, not characters, because the count is stored in 16 bits:
        // 65535 pass, 65536 throw.
        if (bytes.Length > ushort.MaxValue)
            throw new ArgumentException($"a name of {bytes.Length} bytes is too long for a bundle index");
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }
}
