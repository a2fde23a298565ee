using System.Net.Sockets;
using CustomDataStruct;
using QuartzHaven.Engine;

namespace Networks;

/// <summary>
/// A game-server connection run by one background thread per connect: resolve, connect, then a fixed cycle of a
/// short wait on the socket, a write pass, a read and the frame cut. What the thread receives and reports waits
/// in locked queues until the main thread's <see cref="UpdateNetwork"/> hands it to the script's handlers.
/// </summary>
public abstract partial class TqNetworkBase : IDisposable
{
    public NetworkEvtHandler? OnConnect;
    public NetworkEvtHandler? OnClosed;
    public NetworkEvtHandler? OnPoorNetWarning;
    public ReceivePkgHandler? ReceivePkgHandle;

    protected readonly List<TqNetworkEvt> mNetworkEvtList = new();
    protected readonly object mNetworkEvtLock = new();
    protected readonly int mMaxBytesOnceSent;
    protected readonly int mMaxReceiveBuffer;
    protected string mIp = "";
    protected int mPort;
    private volatile SOCKSTAT mStatus = SOCKSTAT.CLOSED;
    protected volatile bool mGamePaused;
    private readonly List<byte[]> mTempMsgList = new();
    protected readonly MessageQueue mReceiveMsgQueue;

    // Guards which thread is the current one against the status and receive-queue writes of the one it replaced.
    private readonly object linkGate = new();
    private LinkThread? mLink;
    // A thread stopped without a reconnect after it: its end is still the connection's end, so it closes the state.
    private LinkThread? stopped;
    private Thread? mSubThread;
    private Thread? replaced;
    private const int ReplacedThreadWaitMilliseconds = 2000;

    internal readonly PoolStore pool;
    internal readonly NetworkLinks links;
    internal readonly Runtime runtime;

    protected TqNetworkBase(int maxBytesOnceSent, int maxReceiveBuffer)
    {
        FrameParser.RequireReceiveBuffer(maxReceiveBuffer);
        mMaxBytesOnceSent = maxBytesOnceSent;
        mMaxReceiveBuffer = maxReceiveBuffer;
        runtime = Runtime.Current;
        pool = PoolStore.Current.Of(runtime);
        links = NetworkLinks.Current.Of(runtime);
        mReceiveMsgQueue = new MessageQueue(10, pool);
    }

    public Socket? ClientSocket => mLink?.Socket;

    private protected LinkThread? CurrentLink => mLink;

    public SOCKSTAT Status => mStatus;

    public void SetHostPort(string ip, int port)
    {
        mIp = ip;
        mPort = port;
    }

    public bool IsConnect() => mStatus == SOCKSTAT.CONNECTED;

    /// <summary>Closes whatever runs and starts a new thread that connects; returns at once.</summary>
    public void Connect()
    {
        lock (linkGate)
            replaced = mSubThread;
        Close();
        lock (linkGate)
        {
            stopped = null;
            mStatus = SOCKSTAT.READYFORCONNECT;
        }
        StartAllThread();
    }

    public virtual void SendMessage(byte[] msgObj)
    {
    }

    /// <summary>Main thread, once per frame: received payloads first, then queued connection events.</summary>
    public void UpdateNetwork()
    {
        Delivery.Payloads(mReceiveMsgQueue, mTempMsgList, ReceivePkgHandle, pool, "");
        Delivery.Events(mNetworkEvtList, mNetworkEvtLock, "");
    }

    public virtual void Dispose() => Close();

    private protected abstract int DoConnect(LinkThread thread);

    private protected abstract void OnMsgRead(LinkThread thread);

    private protected abstract int OnMsgWrite(LinkThread thread);

    /// <summary>Once per cycle that ended well; false gives the connection up.</summary>
    private protected virtual bool KeepAlive(LinkThread thread) => true;

    /// <summary>Starts the background thread unless one runs; a thread not preceded by <see cref="Connect"/> finds no socket and ends.</summary>
    public virtual void StartAllThread()
    {
        lock (linkGate)
        {
            if (mLink is { Alive: true, Running: true })
                return;
        }
        var s = new LinkThread(this);
        Thread? previous;
        lock (linkGate)
        {
            previous = replaced;
            replaced = null;
        }
        var thread = new Thread(() =>
        {
            // The thread a reconnect replaced reports its end first: a script must not see the old link's close
            // after the new link's connect. It was told to stop and wakes at once, so this wait is short.
            previous?.Join(ReplacedThreadWaitMilliseconds);
            ReceiveThread(s);
        })
        { IsBackground = true, Name = "game-link" };
        lock (linkGate)
        {
            mLink = s;
            mSubThread = thread;
        }
        links.Add(s);
        s.Alive = true;
        thread.Start();
    }

    /// <summary>Stops the current thread without waiting for it; undelivered payloads go back to the pool.</summary>
    public virtual void StopAllThread()
    {
        lock (linkGate)
        {
            if (mLink != null)
            {
                mLink.RequestStop();
                stopped = mLink;
            }
            mLink = null;
            mSubThread = null;
        }
        mReceiveMsgQueue.Dispose();
    }

    protected virtual void DoClose() => StopAllThread();

    /// <summary>Acts when a thread runs: state closed, then the stop. A failure is reported, never thrown.</summary>
    protected void Close()
    {
        var s = mLink;
        if (s == null || !s.Alive)
            return;
        try
        {
            lock (linkGate)
                mStatus = SOCKSTAT.CLOSED;
            DoClose();
        }
        catch (Exception e)
        {
            ReportSocketClosed((int)SocketStatus.SocketReadErrorExcept_4, e.Message);
        }
    }

    protected void ReportSocketConnected(int result, string msg)
    {
        var handler = OnConnect;
        if (handler != null)
            AddNetworkEvt(new TqNetworkEvt(this, result, msg, handler));
    }

    protected void ReportSocketClosed(int result, string msg)
    {
        var handler = OnClosed;
        if (handler != null)
            AddNetworkEvt(new TqNetworkEvt(this, result, msg, handler));
    }

    protected void AddNetworkEvt(TqNetworkEvt evt)
    {
        lock (mNetworkEvtLock)
            mNetworkEvtList.Add(evt);
    }

    /// <summary>Sets the state only while <paramref name="s"/> is still the connection's current thread.</summary>
    private protected void SetStatusFrom(LinkThread s, SOCKSTAT status)
    {
        lock (linkGate)
        {
            if (ReferenceEquals(mLink, s))
                mStatus = status;
        }
    }

    /// <summary>
    /// The state at a thread's end: closed when it was the current thread, or the one a stop let go with no
    /// reconnect since. A thread that a reconnect replaced leaves the new connection's state alone.
    /// </summary>
    private protected void EndStatusFrom(LinkThread s)
    {
        lock (linkGate)
        {
            if (ReferenceEquals(mLink, s) || ReferenceEquals(stopped, s))
                mStatus = SOCKSTAT.CLOSED;
            if (ReferenceEquals(stopped, s))
                stopped = null;
        }
    }

    /// <summary>Cuts frames into the receive queue unless <paramref name="s"/> has been stopped meanwhile.</summary>
    private protected void CutFrames(LinkThread s)
    {
        lock (linkGate)
        {
            if (s.Running && s.ReceiveBuffer != null)
                s.bufferCurLen = FrameParser.Cut(s.ReceiveBuffer.GetBuffer(), s.bufferCurLen, mReceiveMsgQueue, pool);
        }
    }

    private protected long NowTicks() => runtime.Clock.UtcNow.Ticks;

    private protected void LogFromThread(string text) => NetLog.Error(runtime, text);
}
