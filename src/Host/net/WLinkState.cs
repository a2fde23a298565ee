using System.Net.Sockets;
using CustomDataStruct;

namespace Networks;

/// <summary>
/// One connect of the callback-driven connection: its socket, receive buffer and send queue. The buffer has two
/// holders, the connection and the running receive loop; whichever lets go last returns it, exactly once.
/// </summary>
internal sealed class WLinkState : ILinkHandle
{
    private readonly PoolStore pool;
    private readonly NetworkLinks links;
    private StreamBuffer? buffer;
    private int holders = 1;
    private Socket? socket;

    public WLinkState(Socket socket, StreamBuffer buffer, PoolStore pool, NetworkLinks links)
    {
        this.socket = socket;
        this.buffer = buffer;
        this.pool = pool;
        this.links = links;
        links.SocketOpened();
        links.Add(this);
    }

    /// <summary>Guards the parse against a close on another thread, and the send queue.</summary>
    public readonly object Gate = new();

    public readonly Queue<byte[]> SendQueue = new();

    public bool Sending;

    public volatile bool Closed;

    public int recvPos;

    public Socket? Socket => Volatile.Read(ref socket);

    /// <summary>The receive buffer while any holder keeps it.</summary>
    public StreamBuffer? Buffer => Volatile.Read(ref buffer);

    public void Hold() => Interlocked.Increment(ref holders);

    public void LetGo()
    {
        if (Interlocked.Decrement(ref holders) != 0)
            return;
        var b = Interlocked.Exchange(ref buffer, null);
        if (b != null)
            pool.RecycleStream(b);
    }

    /// <summary>Marks the link closed and closes its socket; late completions see the flag and stop.</summary>
    public void Close()
    {
        lock (Gate)
        {
            if (Closed)
                return;
            Closed = true;
            SendQueue.Clear();
        }
        var s = Interlocked.Exchange(ref socket, null);
        links.Remove(this);
        if (s != null)
        {
            links.SocketClosed();
            s.Close();
        }
        LetGo();
    }

    void ILinkHandle.Abandon() => Close();
}
