namespace QuartzHaven.Scripting.Modules;

/// <summary>
/// Bytes a TCP socket received that no pattern has taken yet. Taking from the front moves nothing, space is made
/// only when the free end runs out, and a line search resumes where the last one stopped, so a long line or a
/// fast stream costs time in proportion to its length however it arrives.
/// </summary>
internal sealed class ReceiveBuffer
{
    private const int Initial = 16384;

    // A buffer that grew for one long read is let go once emptied, so a socket does not keep it for its lifetime.
    private const int Kept = 1 << 20;

    private byte[] data = new byte[Initial];
    private int head;
    private int tail;
    private int searched;

    public int Length => tail - head;

    /// <summary>The free end, at least <paramref name="wanted"/> bytes long; <see cref="Commit"/> adds what was written there.</summary>
    public Span<byte> Space(int wanted)
    {
        if (data.Length - tail < wanted)
            MakeRoom(wanted);
        return data.AsSpan(tail);
    }

    public void Commit(int count) => tail += count;

    /// <summary>Where the first line end is, counted from the front; -1 when none has arrived.</summary>
    public int IndexOfLineEnd()
    {
        var from = Math.Max(head, searched);
        var at = data.AsSpan(from, tail - from).IndexOf((byte)'\n');
        if (at < 0)
        {
            searched = tail;
            return -1;
        }
        return from + at - head;
    }

    /// <summary>
    /// The first <paramref name="keep"/> bytes, without carriage returns when asked; <paramref name="consumed"/>
    /// bytes leave the buffer.
    /// </summary>
    public byte[] Take(int keep, int consumed, bool withoutReturns)
    {
        var taken = data.AsSpan(head, keep);
        byte[] result;
        if (withoutReturns && taken.Contains((byte)'\r'))
        {
            result = new byte[keep - taken.Count((byte)'\r')];
            var at = 0;
            foreach (var b in taken)
            {
                if (b != '\r')
                    result[at++] = b;
            }
        }
        else
        {
            result = keep == 0 ? [] : GC.AllocateUninitializedArray<byte>(keep);
            taken.CopyTo(result);
        }
        head += consumed;
        if (head == tail)
        {
            head = tail = searched = 0;
            if (data.Length > Kept)
                data = new byte[Initial];
        }
        return result;
    }

    // Moving the rest to the front costs no more than what was taken from it; otherwise the buffer doubles.
    private void MakeRoom(int wanted)
    {
        var length = Length;
        var target = data;
        if (head < length || data.Length - length < wanted)
            target = GC.AllocateUninitializedArray<byte>((int)Math.Min(Math.Max(data.Length * 2L, (long)length + wanted), Array.MaxLength));
        Buffer.BlockCopy(data, head, target, 0, length);
        data = target;
        searched = Math.Max(searched - head, 0);
        head = 0;
        tail = length;
    }
}
