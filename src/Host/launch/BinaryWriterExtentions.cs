/*
 * Forwards each call to one overload of BinaryWriter.Write, so the method name fixes the width:
 * the value 1 takes one byte through WriteByte and eight through WriteLong. No type tag is
 * written, so a reader must read the same types in the same order.
 */
namespace QuartzHaven;

/// <summary>
/// Typed writes for the scripts, whose numbers would otherwise pick one overload of the writer for every type.
/// Numbers are little-endian in their natural width; text is UTF-8, a string after its 7-bit-group length.
/// </summary>
public static class BinaryWriterExtentions
{
    public static void WriteBool(this BinaryWriter writer, bool value) => writer.Write(value);

    public static void WriteByte(this BinaryWriter writer, byte value) => writer.Write(value);

    public static void WriteSbyte(this BinaryWriter writer, sbyte value) => writer.Write(value);

    public static void WriteShort(this BinaryWriter writer, short value) => writer.Write(value);

    public static void WriteUShort(this BinaryWriter writer, ushort value) => writer.Write(value);

    public static void WriteInt(this BinaryWriter writer, int value) => writer.Write(value);

    public static void WriteUInt(this BinaryWriter writer, uint value) => writer.Write(value);

    public static void WriteLong(this BinaryWriter writer, long value) => writer.Write(value);

    public static void WriteULong(this BinaryWriter writer, ulong value) => writer.Write(value);

    public static void WriteFloat(this BinaryWriter writer, float value) => writer.Write(value);

    public static void WriteDouble(this BinaryWriter writer, double value) => writer.Write(value);

    /// <summary>
    /// Takes sixteen bytes, the widest of the numbers.
    /// </summary>
    public static void WriteDecimal(this BinaryWriter writer, decimal value) => writer.Write(value);

    /// <summary>
    /// Encoded by the writer's encoding, so the byte count varies; a lone surrogate is refused with
    /// an exception.
    /// </summary>
    public static void WriteChar(this BinaryWriter writer, char value) => writer.Write(value);

    /// <summary>
    /// No count goes before the characters, so the reader must know it.
    /// </summary>
    public static void WriteChars(this BinaryWriter writer, char[] chars) => writer.Write(chars);

    public static void WriteChars(this BinaryWriter writer, char[] chars, int index, int count) => writer.Write(chars, index, count);

    /// <summary>
    /// The length counts encoded bytes, not characters: "é" in UTF-8 is written as 2 and then two
    /// bytes.
    /// </summary>
    public static void WriteString(this BinaryWriter writer, string value) => writer.Write(value);

    /// <summary>
    /// Raw bytes without a length, unlike WriteString.
    /// </summary>
    public static void WriteBuffer(this BinaryWriter writer, byte[] buffer) => writer.Write(buffer);

    public static void WriteBuffer(this BinaryWriter writer, byte[] buffer, int index, int count) => writer.Write(buffer, index, count);
}
