/*
 * Encodes and decodes message bodies whose fields carry no tag or type, so they must be read in
 * the order they were written. The reader shrinks one span from the front through Take; the writer
 * appends to a stream and returns itself, so calls chain until ToArray.
 */
using System.Buffers.Binary;
using System.Text;

namespace QuartzHaven.LocalServer.Game;

/// <summary>Reads a message body of big-endian fields: texts with a 2-byte length, 8-byte whole numbers.</summary>
public ref struct BodyReader(ReadOnlySpan<byte> body)
{
    private ReadOnlySpan<byte> rest = body;

    public string Text()
    {
        var length = BinaryPrimitives.ReadUInt16BigEndian(Take(2));
        return Encoding.UTF8.GetString(Take(length));
    }

    public long Whole() => BinaryPrimitives.ReadInt64BigEndian(Take(8));

    private ReadOnlySpan<byte> Take(int count)
    {
        // Checked before slicing, so a short body gives a FormatException: a text announcing 5
        // bytes with 3 left ends 2 bytes early.
        if (rest.Length < count)
            throw new FormatException($"the message ends {count - rest.Length} bytes early");
        var part = rest[..count];
        rest = rest[count..];
        return part;
    }
}

/// <summary>Writes the fields that <see cref="BodyReader"/> reads.</summary>
public sealed class BodyWriter
{
    private readonly MemoryStream bytes = new();

    public BodyWriter Text(string value)
    {
        var utf8 = Encoding.UTF8.GetBytes(value);
        // The limit counts UTF-8 bytes, not characters; without it the cast below would wrap 65536
        // to 0.
        if (utf8.Length > ushort.MaxValue)
            throw new ArgumentException("a text field holds at most 65535 bytes", nameof(value));
        Span<byte> length = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(length, (ushort)utf8.Length);
        bytes.Write(length);
        bytes.Write(utf8);
        return this;
    }

    public BodyWriter Whole(long value)
    {
        Span<byte> field = stackalloc byte[8];
        BinaryPrimitives.WriteInt64BigEndian(field, value);
        bytes.Write(field);
        return this;
    }

    public byte[] ToArray() => bytes.ToArray();
}
