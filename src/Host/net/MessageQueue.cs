using CustomDataStruct;

namespace Networks;

/// <summary>A list of byte arrays shared between a connection's thread and the main thread, behind its own lock.</summary>
public sealed class MessageQueue : IMessageQueue
{
    private readonly object mMutex = new();
    private readonly List<byte[]> mMessageList;
    private readonly PoolStore pool;

    public MessageQueue(int capacity = 10)
        : this(capacity, PoolStore.Current.Value)
    {
    }

    internal MessageQueue(int capacity, PoolStore pool)
    {
        mMessageList = new List<byte[]>(capacity);
        this.pool = pool;
    }

    public void Add(byte[] msg)
    {
        lock (mMutex)
            mMessageList.Add(msg);
    }

    public void MoveTo(List<byte[]> list)
    {
        lock (mMutex)
        {
            list.AddRange(mMessageList);
            mMessageList.Clear();
        }
    }

    public bool Empty()
    {
        lock (mMutex)
            return mMessageList.Count == 0;
    }

    /// <summary>The list itself, unguarded; only for a caller that knows no other thread uses the queue.</summary>
    public List<byte[]> GetMsgList() => mMessageList;

    /// <summary>The head without removing it, or null when empty.</summary>
    internal byte[]? Peek()
    {
        lock (mMutex)
            return mMessageList.Count > 0 ? mMessageList[0] : null;
    }

    /// <summary>Removes the head only if it is still <paramref name="head"/>; a clear in between leaves it alone.</summary>
    internal void RemoveHead(byte[] head)
    {
        lock (mMutex)
        {
            if (mMessageList.Count > 0 && ReferenceEquals(mMessageList[0], head))
                mMessageList.RemoveAt(0);
        }
    }

    /// <summary>Forgets every entry without returning it to the pool: the arrays belong to whoever queued them.</summary>
    internal void Clear()
    {
        lock (mMutex)
            mMessageList.Clear();
    }

    /// <summary>Empties the queue and returns every entry to the pool.</summary>
    public void Dispose()
    {
        lock (mMutex)
        {
            foreach (var msg in mMessageList)
                pool.RecycleBuffer(msg);
            mMessageList.Clear();
        }
    }
}
