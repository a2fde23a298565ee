namespace CustomDataStruct;

/// <summary>
/// Byte arrays and <see cref="StreamBuffer"/>s pooled by exact size, so the packet sizes of a game protocol are
/// reused rather than made anew. Whatever the pool hands out is all zeros; whatever is given back belongs to it.
/// </summary>
public static class StreamBufferPool
{
    public const int BUFFER_POOL_SIZE = 500;

    private static PoolStore Store => PoolStore.Current.Value;

    public static int streamCount => Store.StreamCount;

    public static int bufferCount => Store.BufferCount;

    public static StreamBuffer GetStream(int expectedSize, bool canWrite, bool canRead) =>
        Store.GetStream(expectedSize, canWrite, canRead);

    public static void RecycleStream(StreamBuffer? stream) => Store.RecycleStream(stream);

    public static byte[] GetBuffer(int expectedSize) => Store.GetBuffer(expectedSize);

    public static byte[] GetBuffer(StreamBuffer streamBuffer) => GetBuffer(streamBuffer, 0, streamBuffer.size);

    public static byte[] GetBuffer(StreamBuffer streamBuffer, int start, int length)
    {
        var bytes = Store.GetBuffer(length);
        streamBuffer.CopyTo(bytes, start, 0, length);
        return bytes;
    }

    public static byte[]? DeepCopy(byte[]? bytes)
    {
        if (bytes == null)
            return null;
        if (bytes.Length == 0)
            return [];
        var copy = Store.GetBuffer(bytes.Length);
        Buffer.BlockCopy(bytes, 0, copy, 0, bytes.Length);
        return copy;
    }

    public static void RecycleBuffer(byte[]? buffer) => Store.RecycleBuffer(buffer);
}
