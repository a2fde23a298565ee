/*
 * Opens a bundle's bytes, from a file range or an array, and reads the index that tells where each
 * entry lies. BundleIndex.Read fetches header and index through BundleSource.Read, whose range
 * check guards both kinds of source, and parses them with SpanReader. It keeps the raw index bytes
 * and one start position per entry; Find and Entries build BundleEntry records from those later,
 * relying on the checks made in that scan. Positions given to BundleSource.Read count from the
 * bundle's start, but entry offsets count from PayloadStart, so the two must be added to reach an
 * entry's bytes.
 */
using System.IO.Hashing;
using Microsoft.Win32.SafeHandles;

namespace QuartzHaven.Engine;

/// <summary>
/// Where a bundle's bytes live: a range of a file (kept open while the bundle is loaded) or an array.
/// Reads are positional, so worker threads may read while the main thread does.
/// </summary>
internal abstract class BundleSource : IDisposable
{
    /// <summary>Bytes available from the bundle's start to the end of its file or array.</summary>
    public abstract long Length { get; }

    public abstract string Describe { get; }

    protected abstract void ReadAt(long position, Span<byte> into);

    public byte[] Read(long position, long count)
    {
        // Subtracting instead of adding keeps the test from overflowing when count is huge. With a
        // Length of 100, 20 bytes at 90 throw because 20 > 10, while 0 bytes at 100 are allowed.
        if (position < 0 || count < 0 || position > Length || count > Length - position)
            throw new BundleFormatException($"{Describe}: a read of {count} bytes at {position} passes the end ({Length} bytes)");
        if (count > Array.MaxLength)
            throw new BundleFormatException($"{Describe}: an asset of {count} bytes is too large");
        var bytes = new byte[count];
        ReadAt(position, bytes);
        return bytes;
    }

    public abstract void Dispose();

    /// <summary>Opens a plain path, or a "file://" or "jar:file://" address as the streaming folder reports it.</summary>
    public static BundleSource OpenFile(string path, ulong offset)
    {
        path = AppPaths.ToFilePath(path);
        if (RegularFile.Problem(path) is { } problem)
            throw new BundleFormatException($"{path}: not a bundle: {problem}");
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        try
        {
            var size = RandomAccess.GetLength(handle);
            // Compared as unsigned before the casts below, since an offset above long.MaxValue
            // would turn negative as a long. An offset equal to the size passes and gives an empty
            // source, which BundleIndex.Read refuses as too short.
            if (offset > (ulong)size)
                throw new BundleFormatException($"{path}: the offset {offset} lies past the end of the file ({size} bytes)");
            return new FileSource(handle, path, (long)offset, size - (long)offset);
        }
        catch
        {
            // Until a FileSource exists nothing else owns the handle, so a failure here must close
            // it; afterwards disposing the source does.
            handle.Dispose();
            throw;
        }
    }

    public static BundleSource FromMemory(byte[] bytes, string describe) => new MemorySource(bytes, describe);

    private sealed class FileSource(SafeFileHandle handle, string path, long start, long length) : BundleSource
    {
        public override long Length => length;

        public override string Describe => path;

        protected override void ReadAt(long position, Span<byte> into)
        {
            var done = 0;
            // One read may return fewer bytes than asked, so the loop goes on with the unfilled
            // rest. A result of 0 means the end of the file and must throw, or the loop would not
            // end.
            while (done < into.Length)
            {
                var n = RandomAccess.Read(handle, into[done..], start + position + done);
                if (n <= 0)
                    throw new BundleFormatException($"{path}: the file ended early (it changed while loaded?)");
                done += n;
            }
        }

        public override void Dispose() => handle.Dispose();
    }

    private sealed class MemorySource(byte[] bytes, string describe) : BundleSource
    {
        public override long Length => bytes.Length;

        public override string Describe => describe;

        /// <summary>
        /// The cast loses nothing: Read has already held position to Length, which here is an array
        /// length.
        /// </summary>
        protected override void ReadAt(long position, Span<byte> into) => bytes.AsSpan((int)position, into.Length).CopyTo(into);

        public override void Dispose() { }
    }
}

/// <summary>
/// The index of a bundle, checked against the size of its source when it is read. Entry names stay as bytes
/// until asked for, so opening a bundle of thousands of assets costs no more than a scan of its index.
/// </summary>
internal sealed class BundleIndex
{
    private readonly byte[] bytes;
    private readonly int[] positions;
    private readonly string where;
    /// <summary>
    /// Keeps the answers of Find, including null for names not in the index, so a repeated miss
    /// costs no second scan.
    /// </summary>
    private readonly Dictionary<string, BundleEntry?> found = new(StringComparer.OrdinalIgnoreCase);
    private BundleEntry[]? all;

    private BundleIndex(string name, string[] dependencies, byte[] bytes, int[] positions, long payloadStart, string where)
    {
        Name = name;
        Dependencies = dependencies;
        this.bytes = bytes;
        this.positions = positions;
        PayloadStart = payloadStart;
        this.where = where;
    }

    public string Name { get; }

    public string[] Dependencies { get; }

    public long PayloadStart { get; }

    public int Count => positions.Length;

    public BundleEntry[] Entries
    {
        get
        {
            if (all != null)
                return all;
            var entries = new BundleEntry[positions.Length];
            for (var i = 0; i < entries.Length; i++)
                entries[i] = At(i);
            return all = entries;
        }
    }

    /// <summary>The entry of that name, ASCII letters compared without case.</summary>
    public BundleEntry? Find(string name)
    {
        // Even a lookup may write to the dictionary, which does not allow a write alongside other
        // access, so the whole search runs under the lock.
        lock (found)
        {
            if (found.TryGetValue(name, out var hit))
                return hit;
            var wanted = System.Text.Encoding.UTF8.GetBytes(name);
            BundleEntry? result = null;
            for (var i = 0; i < positions.Length; i++)
            {
                var p = positions[i];
                // The name's byte count, low byte first: bytes 05 01 give 5 + 256 = 261. Lengths
                // are compared before SameName because it walks only the length of its first
                // argument.
                var length = bytes[p] | (bytes[p + 1] << 8);
                if (length == wanted.Length && SameName(bytes.AsSpan(p + 2, length), wanted))
                {
                    result = At(i);
                    break;
                }
            }
            found[name] = result;
            return result;
        }
    }

    private static bool SameName(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            int x = a[i], y = b[i];
            if (x == y)
                continue;
            // Setting bit 0x20 lowers an ASCII letter: 'A' 0x41 becomes 0x61. The range test keeps
            // other pairs apart, such as '[' 0x5B and '{' 0x7B, where 0x7B - 'a' is 26, above 25.
            // Values below 'a' go negative, wrap to large numbers as uint and fail as well.
            if ((uint)((x | 0x20) - 'a') <= 'z' - 'a' && (x | 0x20) == (y | 0x20))
                continue;
            return false;
        }
        return true;
    }

    private BundleEntry At(int i)
    {
        var r = new SpanReader(bytes.AsSpan(positions[i]), where);
        // Arguments are evaluated left to right, so these calls read the fields in the order the
        // index stores them; swapping them would misread the entry.
        return new BundleEntry(r.String(), (AssetKind)r.U8(), r.I64(), r.I64(), r.U32());
    }

    public static BundleIndex Read(BundleSource source)
    {
        var where = source.Describe;
        if (source.Length < BundleFormat.HeaderSize)
            throw new BundleFormatException($"{where}: {source.Length} bytes are too few for a bundle");
        var header = source.Read(0, BundleFormat.HeaderSize);
        if (!header.AsSpan(0, 4).SequenceEqual(BundleFormat.Magic))
            throw new BundleFormatException($"{where}: not a bundle file (wrong offset?)");
        var r = new SpanReader(header, where);
        r.Skip(4);
        var version = r.U16();
        if (version != BundleFormat.Version)
            throw new BundleFormatException($"{where}: bundle format {version} is not known (this engine reads {BundleFormat.Version})");
        r.U16();
        var indexLength = r.U32();
        var indexCrc = r.U32();
        if (indexLength > BundleFormat.MaxIndexSize || indexLength > source.Length - BundleFormat.HeaderSize)
            throw new BundleFormatException($"{where}: the index length {indexLength} passes the end of the bundle");
        var indexBytes = source.Read(BundleFormat.HeaderSize, indexLength);
        // Covers the index bytes only. An entry's own CRC is carried in its BundleEntry and is not
        // compared here.
        if (Crc32.HashToUInt32(indexBytes) != indexCrc)
            throw new BundleFormatException($"{where}: the bundle index is damaged (checksum differs)");
        var payloadStart = BundleFormat.HeaderSize + (long)indexLength;
        var payloadLength = source.Length - payloadStart;
        var ir = new SpanReader(indexBytes, where);
        var name = ir.String();
        var depCount = ir.U16();
        ir.Require(depCount * 2L, "dependency list");
        var deps = new string[depCount];
        for (var i = 0; i < deps.Length; i++)
            deps[i] = ir.String();
        var count = ir.U32();
        // Bounds the array allocated next by the bytes really present: 1000 entries need at least
        // 23000 remaining bytes. The product is a long, so a large count cannot wrap.
        ir.Require(count * (long)BundleFormat.MinEntrySize, "entry list");
        var positions = new int[count];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = ir.Position;
            var nameLength = ir.U16();
            ir.Skip(nameLength);
            var kind = (AssetKind)ir.U8();
            var offset = ir.I64();
            var length = ir.I64();
            ir.U32();
            if (!Enum.IsDefined(kind))
                throw new BundleFormatException($"{where}: entry {i} has the unknown kind {(int)kind}");
            // With a payload of 50 bytes, 10 bytes at 40 pass and 11 throw.
            if (offset < 0 || length < 0 || offset > payloadLength || length > payloadLength - offset)
                throw new BundleFormatException($"{where}: entry {i} ({length} bytes at {offset}) passes the end of the bundle");
        }
        return new BundleIndex(name, deps, indexBytes, positions, payloadStart, where);
    }
}

/// <summary>Reads little-endian values from an array, never past its end.</summary>
internal ref struct SpanReader(ReadOnlySpan<byte> data, string where)
{
    private readonly ReadOnlySpan<byte> data = data;
    private int position;

    public readonly int Position => position;

    public void Require(long bytes, string what)
    {
        if (bytes > data.Length - position)
            throw new BundleFormatException($"{where}: the {what} ({bytes} bytes) passes the end of the index");
    }

    private ReadOnlySpan<byte> Take(int n)
    {
        // Checked before the position moves, so a refused read leaves the reader where it was.
        Require(n, "value");
        var s = data.Slice(position, n);
        position += n;
        return s;
    }

    public void Skip(int n) => Take(n);

    public byte U8() => Take(1)[0];

    public ushort U16() => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public uint U32() => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public long I64() => System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public string String()
    {
        var n = U16();
        Require(n, "name");
        return System.Text.Encoding.UTF8.GetString(Take(n));
    }
}
