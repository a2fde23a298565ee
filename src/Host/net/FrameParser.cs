using System.Buffers.Binary;
using CustomDataStruct;

namespace Networks;

/// <summary>
/// The one framing rule of the game-server stream, shared by both connection kinds: a 4-byte big-endian signed
/// length that does not count itself, then that many payload bytes.
/// </summary>
internal static class FrameParser
{
    public const int HeaderSize = 4;

    /// <summary>
    /// Queues every complete frame at the start of <c>buffer[0..count)</c> as a pool array of its payload's exact
    /// length, moves what is left to the start and returns its length. A header of 0 or less stops the cut there
    /// for good: nothing after it is ever delivered, and the buffer fills.
    /// </summary>
    public static int Cut(byte[] buffer, int count, MessageQueue into, PoolStore pool)
    {
        var offset = 0;
        while (count - offset >= HeaderSize)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(offset, HeaderSize));
            // Compared as "length > what is there" so a huge length simply waits instead of overflowing.
            if (length <= 0 || length > count - offset - HeaderSize)
                break;
            var payload = pool.GetBuffer(length);
            Buffer.BlockCopy(buffer, offset + HeaderSize, payload, 0, length);
            into.Add(payload);
            offset += HeaderSize + length;
        }
        if (offset == 0)
            return count;
        var rest = count - offset;
        if (rest > 0)
            Buffer.BlockCopy(buffer, offset, buffer, 0, rest);
        return rest;
    }

    /// <summary>The smallest receive buffer that can ever complete a frame: a header and one payload byte.</summary>
    public static void RequireReceiveBuffer(int maxReceiveBuffer)
    {
        if (maxReceiveBuffer < HeaderSize + 1)
            throw new ArgumentOutOfRangeException(nameof(maxReceiveBuffer), maxReceiveBuffer,
                "the receive buffer must hold a frame header and at least one payload byte (5 bytes or more)");
    }
}
