using QuartzHaven.Engine;

namespace Networks;

/// <summary>
/// The live sockets and connection threads of one engine. When the engine ends, whatever is still open is
/// stopped, as the end of a process would; the counts let a caller see that nothing outlives a close.
/// </summary>
internal sealed class NetworkLinks : IDisposable
{
    internal static readonly EngineSlot<NetworkLinks> Current = new(() => new NetworkLinks());

    private readonly HashSet<ILinkHandle> live = new();
    private int threads;
    private int sockets;

    public int LiveThreads => Volatile.Read(ref threads);

    public int OpenSockets => Volatile.Read(ref sockets);

    public void ThreadStarted() => Interlocked.Increment(ref threads);

    public void ThreadEnded() => Interlocked.Decrement(ref threads);

    public void SocketOpened() => Interlocked.Increment(ref sockets);

    public void SocketClosed() => Interlocked.Decrement(ref sockets);

    public void Add(ILinkHandle link)
    {
        lock (live)
            live.Add(link);
    }

    public void Remove(ILinkHandle link)
    {
        lock (live)
            live.Remove(link);
    }

    public void Dispose()
    {
        ILinkHandle[] open;
        lock (live)
        {
            open = live.ToArray();
            live.Clear();
        }
        foreach (var link in open)
            link.Abandon();
    }
}

/// <summary>One connect's worth of socket, buffer and worker, which can be stopped from outside.</summary>
internal interface ILinkHandle
{
    void Abandon();
}
