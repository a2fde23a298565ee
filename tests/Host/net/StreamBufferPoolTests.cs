/*
 * Pins down the reuse rules of StreamBufferPool and the access rules of StreamBuffer. Arrays and
 * stream buffers are given back through the Recycle methods and handed out again by size, cleared
 * of their old content. The tests check identity with Same and NotSame, because reuse of the very
 * same object is the point.
 */
using CustomDataStruct;

namespace QuartzHaven.Host.Tests.Net;

public sealed class StreamBufferPoolTests
{
    [Fact]
    public void A_returned_array_comes_back_zeroed_for_its_exact_size_only()
    {
        using var host = new HostEngine();
        var array = new byte[16];
        array[3] = 9;
        StreamBufferPool.RecycleBuffer(array);
        var again = StreamBufferPool.GetBuffer(16);
        // The request for 16 bytes gets the same object back, with the 9 at index 3 wiped.
        Assert.Same(array, again);
        Assert.All(again, b => Assert.Equal(0, b));
        Assert.NotSame(array, StreamBufferPool.GetBuffer(17));
    }

    [Fact]
    public void The_array_pool_stops_at_501_whatever_the_sizes()
    {
        using var host = new HostEngine();
        // The sizes cycle through 1 to 7, so the limit is reached by the sum over all sizes and
        // not by any one of them.
        for (var i = 0; i < 501; i++)
            StreamBufferPool.RecycleBuffer(new byte[1 + (i % 7)]);
        Assert.Equal(501, StreamBufferPool.bufferCount);
        var dropped = new byte[4];
        // The pool is full, so this array is not kept and the count stays at 501.
        StreamBufferPool.RecycleBuffer(dropped);
        Assert.Equal(501, StreamBufferPool.bufferCount);
    }

    [Fact]
    public void A_pooled_stream_buffer_is_reused_with_its_new_flags_and_copies_out_as_pool_arrays()
    {
        using var host = new HostEngine();
        var buffer = StreamBufferPool.GetStream(64, true, true);
        buffer.binaryWriter.Write(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 });
        var whole = buffer.ToArray();
        // ToArray without arguments copies the full capacity of 64, not just the ten bytes
        // written.
        Assert.Equal(64, whole.Length);
        Assert.Equal(10, whole[9]);
        // Takes a start and a size: two bytes from index 2 are 3 and 4.
        Assert.Equal([3, 4], buffer.ToArray(2, 2));
        // .NET appends the parameter name in brackets to the message, so the text is cut at " ("
        // before comparing.
        Assert.Equal("expectedSize must > 0!", Assert.Throws<ArgumentOutOfRangeException>(() => buffer.ToArray(4, 0)).Message.Split(" (")[0]);

        StreamBufferPool.RecycleStream(buffer);
        // Asks for the same size with the write flag off; the recycled object must take on the new
        // flags, or its writer would still be usable.
        var readOnly = StreamBufferPool.GetStream(64, false, true);
        Assert.Same(buffer, readOnly);
        Assert.Equal(0, readOnly.Position());
        Assert.All(readOnly.GetBuffer(), b => Assert.Equal(0, b));
        Assert.Throws<InvalidOperationException>(() => readOnly.binaryWriter);
        // The buffer is still in use here, so a second request must get another one.
        Assert.NotSame(buffer, StreamBufferPool.GetStream(64, false, true));
    }

    [Fact]
    public void A_buffer_that_can_neither_read_nor_write_refuses_its_stream_and_copies_out_of_range_fail()
    {
        using var host = new HostEngine();
        var closed = new StreamBuffer(8, false, false);
        Assert.Throws<InvalidOperationException>(() => closed.memStream);
        Assert.Throws<InvalidOperationException>(() => closed.binaryReader);
        Assert.Throws<InvalidOperationException>(() => closed.binaryWriter);
        Assert.Throws<InvalidOperationException>(closed.ResetStream);
        Assert.Throws<InvalidOperationException>(() => closed.Position());
        Assert.Throws<ArgumentOutOfRangeException>(() => new StreamBuffer(0, true, true));
        var buffer = new StreamBuffer(8, true, true);
        // Position 6 plus 4 bytes ends at 10, past the capacity of 8.
        Assert.ThrowsAny<ArgumentException>(() => buffer.CopyFrom(new byte[4], 0, 6, 4));
        Assert.All(buffer.GetBuffer(), b => Assert.Equal(0, b));
        // Null stays null, while an empty array gives an empty array and not null.
        Assert.Null(StreamBufferPool.DeepCopy(null));
        Assert.Empty(StreamBufferPool.DeepCopy([])!);
    }
}
