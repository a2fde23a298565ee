/*
 * Builds an EXR file in memory from RGBA bytes, four per pixel. Write puts out the header
 * attributes, then a table of line positions, then the lines themselves. The table comes before
 * the data it points to, so positions are computed from the fixed line size; a change to the line
 * layout must change that arithmetic too.
 */
using System.Buffers.Binary;
using System.Text;

namespace QuartzHaven.Engine;

/// <summary>
/// The smallest EXR that readers accept: scan lines, no compression, four float channels. Channels are stored
/// in name order (A, B, G, R), each scan line one channel after another, as the format lays them out.
/// </summary>
internal static class ExrWriter
{
    private const int FloatPixels = 2;

    public static byte[] Write(byte[] rgba, int width, int height)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write(20000630);
        w.Write(2);
        Attribute(w, "channels", "chlist", ChannelList());
        Attribute(w, "compression", "compression", [0]);
        var window = Box(width, height);
        Attribute(w, "dataWindow", "box2i", window);
        Attribute(w, "displayWindow", "box2i", window);
        Attribute(w, "lineOrder", "lineOrder", [0]);
        Attribute(w, "pixelAspectRatio", "float", BitConverter.GetBytes(1f));
        Attribute(w, "screenWindowCenter", "v2f", new byte[8]);
        Attribute(w, "screenWindowWidth", "float", BitConverter.GetBytes(1f));
        // A zero byte in place of another attribute name ends the header.
        w.Write((byte)0);

        var lineBytes = width * 4 * 4;
        var tableEnd = stream.Position + 8L * height;
        // Each line takes 8 bytes for its number and size plus its samples: at width 2 that is 8 +
        // 32, so entries lie 40 apart.
        for (var y = 0; y < height; y++)
            w.Write(tableEnd + (long)y * (8 + lineBytes));
        // Source offsets of A, B, G and R within an RGBA pixel; must match the order in
        // ChannelList.
        ReadOnlySpan<int> order = [3, 2, 1, 0];
        var line = new byte[lineBytes];
        for (var y = 0; y < height; y++)
        {
            w.Write(y);
            w.Write(lineBytes);
            var o = 0;
            foreach (var channel in order)
            {
                for (var x = 0; x < width; x++)
                {
                    // Bytes 0 to 255 become 0 to 1, with no colour curve applied.
                    BinaryPrimitives.WriteSingleLittleEndian(line.AsSpan(o), rgba[(y * width + x) * 4 + channel] / 255f);
                    o += 4;
                }
            }
            w.Write(line);
        }
        w.Flush();
        return stream.ToArray();
    }

    private static byte[] ChannelList()
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        foreach (var name in "ABGR")
        {
            w.Write((byte)name);
            w.Write((byte)0);
            w.Write(FloatPixels);
            w.Write(0);
            w.Write(1);
            w.Write(1);
        }
        w.Write((byte)0);
        w.Flush();
        return stream.ToArray();
    }

    private static byte[] Box(int width, int height)
    {
        var box = new byte[16];
        // The maximum corner is inclusive, so width 640 gives 639. The minimum stays at the
        // array's zeros.
        BinaryPrimitives.WriteInt32LittleEndian(box.AsSpan(8), width - 1);
        BinaryPrimitives.WriteInt32LittleEndian(box.AsSpan(12), height - 1);
        return box;
    }

    /// <summary>
    /// Name and type end with a zero byte, and the length lets readers skip attributes they don't
    /// know.
    /// </summary>
    private static void Attribute(BinaryWriter w, string name, string type, byte[] value)
    {
        w.Write(Encoding.ASCII.GetBytes(name));
        w.Write((byte)0);
        w.Write(Encoding.ASCII.GetBytes(type));
        w.Write((byte)0);
        w.Write(value.Length);
        w.Write(value);
    }
}
