/*
 * Holds the connection's public surface: settings, connect, close and the per-frame pump. Connect
 * resolves the host, opens a socket, wraps it in a WLinkState and starts its receive loop, which
 * fills receiveMsgQueue from pool threads. Connection results become events in networkEvtList, and
 * UpdateNetwork hands both lists to the handlers on the thread that calls it. SetHostPort has to
 * come before Connect, and without regular UpdateNetwork calls neither payloads nor events are
 * delivered and the heartbeat stands still.
 */
using System.Net;
using System.Net.Sockets;
using CustomDataStruct;
using QuartzHaven.Engine;

namespace Networks;

/// <summary>
/// The second game-server connection: no thread of its own. It connects on the caller's thread, receives and
/// sends with asynchronous socket operations that complete on pool threads, and keeps its heartbeat with timers
/// that the main thread advances by the frame time. Same framing and handlers as the threaded connection.
/// </summary>
public sealed partial class WNetwork : IDisposable
{
    public const string LOG_TAG = "WSOCKET";
    private const int ConnectTimeoutMilliseconds = 5000;

    /// <summary>
    /// A handler is captured when its event is reported, not when it is raised. An event reported
    /// while its handler is null is dropped, so handlers belong in place before Connect.
    /// </summary>
    public NetworkEvtHandler? OnConnect;
    public NetworkEvtHandler? OnClosed;
    public NetworkEvtHandler? OnPoorNetWarning;
    public ReceivePkgHandler? ReceivePkgHandle;

    private readonly List<WNetworkEvt> networkEvtList = new();
    private readonly object objNetworkEvtLock = new();
    private readonly object objMutex = new();
    private readonly int maxBytesOnceSent;
    private readonly int maxReceiveBuffer;
    private string ip = "";
    private int port;
    /// <summary>
    /// Volatile because the receive loop sets it to CLOSED on a pool thread while SendMessage and
    /// UpdateTick test it on others.
    /// </summary>
    private volatile SOCKSTAT socketStatus = SOCKSTAT.CLOSED;
    private bool isGamePaused;
    private readonly MessageQueue receiveMsgQueue;
    private readonly List<byte[]> tempMsgList = new();
    /// <summary>
    /// Null means no tick is sent; the time-out for a silent server still runs.
    /// </summary>
    private volatile byte[]? mTickMsgCopy;
    /// <summary>
    /// Stays set after a close, so users test its Socket or Closed as well as null.
    /// </summary>
    private WLinkState? link;

    private readonly PoolStore pool;
    private readonly NetworkLinks links;
    private readonly Runtime runtime;

    public WNetwork(int maxBytesOnceSent, int maxReceiveBuffer)
    {
        FrameParser.RequireReceiveBuffer(maxReceiveBuffer);
        this.maxBytesOnceSent = maxBytesOnceSent;
        this.maxReceiveBuffer = maxReceiveBuffer;
        runtime = Runtime.Current;
        pool = PoolStore.Current.Of(runtime);
        links = NetworkLinks.Current.Of(runtime);
        receiveMsgQueue = new MessageQueue(10, pool);
    }

    public bool DebugEnable { get; set; }

    public SOCKSTAT Status => socketStatus;

    public Socket? ClientSocket => link?.Socket;

    public void SetHostPort(string ip, int port)
    {
        this.ip = ip;
        this.port = port;
    }

    public void SetGamePaused(bool paused)
    {
        lock (objMutex)
            isGamePaused = paused;
    }

    public void SetTickMsgCopy(byte[]? msgObj) => mTickMsgCopy = msgObj;

    /// <summary>Connects on the caller's thread; returns once connected or failed (at most about 5 s).</summary>
    public void Connect()
    {
        socketStatus = SOCKSTAT.CONNECTING;
        // The old link goes first. Its receive loop compares itself with this field before it
        // touches the status, so once the field changes a late end of the old loop leaves the new
        // attempt's status alone.
        link?.Close();
        link = null;
        ResetHeartbeat();
        Socket? socket = null;
        WLinkState? s = null;
        try
        {
            var addresses = Dns.GetHostAddresses(ip);
            if (addresses.Length == 0)
                throw new SocketException((int)SocketError.HostNotFound);
            // One resolved address is picked at random and only that one is tried; a failure is
            // reported without trying the rest.
            var address = addresses[new Random().Next(addresses.Length)];
            socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            // From here the link owns the socket and the pooled buffer, and closing the link
            // releases both.
            s = new WLinkState(socket, pool.GetStream(maxReceiveBuffer, false, true), pool, links);
            link = s;
            socketStatus = SOCKSTAT.CONNECTING;
            using (var timeout = new CancellationTokenSource(ConnectTimeoutMilliseconds))
            {
                try
                {
                    // Blocks the caller. GetResult rethrows the original exception, not an
                    // AggregateException, so the catch below can recognise the time-out.
                    socket.ConnectAsync(new IPEndPoint(address, port), timeout.Token).AsTask().GetAwaiter().GetResult();
                }
                catch (OperationCanceledException)
                {
                    throw new TimeoutException("TimeOut Exception");
                }
            }
            s.recvPos = 0;
            // Set before receiving starts: the loop may see the server close at once and set
            // CLOSED, which a later assignment here would overwrite.
            socketStatus = SOCKSTAT.CONNECTED;
            // False when another thread closed the link after the connect completed.
            if (!StartReceiving(s))
            {
                s.Close();
                socketStatus = SOCKSTAT.CLOSED;
                ReportSocketClosed((int)SocketStatus.SocketReadErrorExcept_4, "Connect successfully,but BeginReceive failed");
                return;
            }
            ReportSocketConnected(0, "Connect successfully");
        }
        catch (Exception e)
        {
            // A null link means the failure came before the link took ownership, for example in
            // the host lookup, so only a bare socket may need closing.
            if (s != null)
                s.Close();
            else
                socket?.Close();
            socketStatus = SOCKSTAT.OUTOFTIMECLOSED;
            var code = e is ObjectDisposedException ? SocketStatus.SocketReadErrorExcept_3 : SocketStatus.SocketReadErrorExcept_4;
            ReportSocketClosed((int)code, e.Message);
        }
    }

    /// <summary>With no socket, nothing. Payloads already queued are still delivered; no event is reported here.</summary>
    public void Close()
    {
        var s = link;
        if (s == null || s.Closed)
            return;
        try
        {
            socketStatus = SOCKSTAT.CLOSED;
            s.Close();
        }
        catch (Exception e)
        {
            ReportSocketClosed((int)SocketStatus.SocketReadErrorExcept_4, e.Message);
        }
    }

    public void Dispose() => Close();

    /// <summary>Main thread, each frame: payloads, events, then the heartbeat timers by the frame time.</summary>
    public void UpdateNetwork(double interval)
    {
        // Payloads go before events, so data queued before a disconnect reaches its handler ahead
        // of the closed event. The heartbeat runs last; a time-out it reports waits for the next
        // call.
        Delivery.Payloads(receiveMsgQueue, tempMsgList, ReceivePkgHandle, pool, LOG_TAG + ": ");
        Delivery.Events(networkEvtList, objNetworkEvtLock, LOG_TAG + ": ");
        UpdateTick(interval);
    }

    private void ReportSocketConnected(int result, string msg)
    {
        var handler = OnConnect;
        if (handler != null)
            AddNetworkEvt(new WNetworkEvt(this, result, msg, handler));
    }

    private void ReportSocketClosed(int result, string msg)
    {
        var handler = OnClosed;
        if (handler != null)
            AddNetworkEvt(new WNetworkEvt(this, result, msg, handler));
    }

    private void AddNetworkEvt(WNetworkEvt evt)
    {
        // Events are added by the main thread and by receive loops on pool threads, so the list is
        // changed under this lock.
        lock (objNetworkEvtLock)
            networkEvtList.Add(evt);
    }

    private void LogFromPool(string text) => NetLog.Error(runtime, text);
}
