using QuartzHaven.Engine;

namespace CustomDataStruct;

/// <summary>
/// The queues behind <see cref="StreamBufferPool"/>, one set per running engine. Connections keep the store they
/// were made with, so their threads never look up the engine and a late thread cannot feed a newer engine's pool.
/// </summary>
internal sealed class PoolStore
{
    internal static readonly EngineSlot<PoolStore> Current = new(() => new PoolStore());

    public readonly Dictionary<int, Queue<StreamBuffer>> streamPool = new();
    public readonly Dictionary<int, Queue<byte[]>> bufferPool = new();
    private int streamCount;
    private int bufferCount;
    private int streamsMade;

    public int StreamCount => Volatile.Read(ref streamCount);

    public int BufferCount => Volatile.Read(ref bufferCount);

    /// <summary>Buffers this pool has ever made; with all of them returned it equals <see cref="StreamCount"/>.</summary>
    public int StreamsMade => Volatile.Read(ref streamsMade);

    public StreamBuffer GetStream(int expectedSize, bool canWrite, bool canRead)
    {
        RequirePositive(expectedSize);
        lock (streamPool)
        {
            var queue = QueueFor(streamPool, expectedSize);
            if (queue.TryDequeue(out var stream))
            {
                streamCount--;
                stream.SetOperate(canWrite, canRead);
                return stream;
            }
        }
        Interlocked.Increment(ref streamsMade);
        return new StreamBuffer(expectedSize, canWrite, canRead);
    }

    public void RecycleStream(StreamBuffer? stream)
    {
        if (stream == null || stream.size == 0)
            return;
        lock (streamPool)
        {
            stream.ClearBuffer();
            stream.Rewind();
            streamCount++;
            QueueFor(streamPool, stream.size).Enqueue(stream);
        }
    }

    public byte[] GetBuffer(int expectedSize)
    {
        RequirePositive(expectedSize);
        lock (bufferPool)
        {
            if (QueueFor(bufferPool, expectedSize).TryDequeue(out var buffer))
            {
                bufferCount--;
                return buffer;
            }
        }
        return new byte[expectedSize];
    }

    public void RecycleBuffer(byte[]? buffer)
    {
        if (buffer == null || buffer.Length == 0)
            return;
        // Read before the lock: the cap is a soft one, so threads returning at the same moment may pass it together.
        if (Volatile.Read(ref bufferCount) > StreamBufferPool.BUFFER_POOL_SIZE)
            return;
        lock (bufferPool)
        {
            Array.Clear(buffer);
            bufferCount++;
            QueueFor(bufferPool, buffer.Length).Enqueue(buffer);
        }
    }

    internal static void RequirePositive(int size)
    {
        if (size <= 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "expectedSize must > 0!");
    }

    private static Queue<T> QueueFor<T>(Dictionary<int, Queue<T>> pool, int size)
    {
        if (!pool.TryGetValue(size, out var queue))
            pool[size] = queue = new Queue<T>();
        return queue;
    }
}
