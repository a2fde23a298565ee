using System.Buffers.Binary;

namespace QuartzHaven.Engine;

/// <summary>
/// One table of a font file, read big-endian with every read inside the table: a read that would pass its
/// end throws, naming the table, so a check of a damaged font ends in a message and never in a stray read.
/// </summary>
internal readonly struct FontTable(byte[] file, string tag, int start, int length)
{
    public string Tag => tag;

    public int Start => start;

    public int Length => length;

    public bool Present => length > 0;

    /// <summary>Throws unless <paramref name="size"/> bytes from <paramref name="at"/> (relative to the table) lie inside it.</summary>
    public void Need(long at, long size, string what)
    {
        if (at < 0 || size < 0 || at + size > length)
        {
            throw new FormatException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"its {tag} table ({length} bytes) is too short for {what} ({size} bytes at {at})"));
        }
    }

    public int U8(long at)
    {
        Need(at, 1, "a byte");
        return file[start + at];
    }

    public int U16(long at)
    {
        Need(at, 2, "a 16-bit value");
        return BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan((int)(start + at)));
    }

    public int S16(long at)
    {
        Need(at, 2, "a 16-bit value");
        return BinaryPrimitives.ReadInt16BigEndian(file.AsSpan((int)(start + at)));
    }

    public long U32(long at)
    {
        Need(at, 4, "a 32-bit value");
        return BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan((int)(start + at)));
    }

    /// <summary>The part of this table from <paramref name="at"/> on, as a table of its own for nested offsets.</summary>
    public FontTable From(long at, string what)
    {
        Need(at, 0, what);
        return new FontTable(file, tag, (int)(start + at), (int)(length - at));
    }

    /// <summary><paramref name="size"/> bytes of this table from <paramref name="at"/>.</summary>
    public FontTable Slice(long at, long size, string what)
    {
        Need(at, size, what);
        return new FontTable(file, tag, (int)(start + at), (int)size);
    }
}
