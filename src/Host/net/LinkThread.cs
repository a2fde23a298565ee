using System.Net.Sockets;
using CustomDataStruct;

namespace Networks;

/// <summary>
/// One background thread of a threaded connection with everything it alone touches: its socket, receive buffer,
/// running flag, select lists and send and keep-alive counters. A reconnect starts a new one, so an old thread
/// that is still winding down cannot reach the new connection's socket or buffer.
/// </summary>
internal sealed class LinkThread : ILinkHandle
{
    private readonly object stopGate = new();
    private readonly CancellationTokenSource stopSource = new();
    private volatile bool running = true;
    private Socket? socket;

    public LinkThread(TqNetworkBase owner) => Owner = owner;

    public TqNetworkBase Owner { get; }

    public bool Running => running;

    public CancellationToken StopToken => stopSource.Token;

    public Socket? Socket => Volatile.Read(ref socket);

    /// <summary>True once the connect succeeded; the first cycle of a thread connects.</summary>
    public bool Connected { get; set; }

    public StreamBuffer? ReceiveBuffer { get; set; }

    public int bufferCurLen;

    /// <summary>Start of the current keep-alive period, in ticks of the engine's UTC clock.</summary>
    public long mCurrentTime;

    /// <summary>Bytes of the head message already written; kept across passes when the socket would block.</summary>
    public int mCurrentOffset;

    /// <summary>Keep-alive periods counted since data last arrived.</summary>
    public int mTickTime;

    /// <summary>Set while the thread body runs; false before it starts and after it has wound up.</summary>
    public volatile bool Alive;

    public void Attach(Socket s) => Volatile.Write(ref socket, s);

    /// <summary>Closes and forgets the socket; true only for the call that actually closed it.</summary>
    public bool CloseSocket()
    {
        var s = Interlocked.Exchange(ref socket, null);
        if (s == null)
            return false;
        s.Close();
        return true;
    }

    /// <summary>Clears the running flag and wakes the thread from any wait, so it ends at its next check.</summary>
    public void RequestStop()
    {
        lock (stopGate)
        {
            running = false;
            Monitor.PulseAll(stopGate);
        }
        try
        {
            stopSource.Cancel();
        }
        catch (AggregateException)
        {
            // A cancellation callback failing must not stop the stop; the thread still sees the flag.
        }
    }

    void ILinkHandle.Abandon() => RequestStop();

    /// <summary>Waits up to <paramref name="milliseconds"/>, ending early when the thread is asked to stop.</summary>
    public void Pause(int milliseconds)
    {
        lock (stopGate)
        {
            if (running)
                Monitor.Wait(stopGate, milliseconds);
        }
    }
}
