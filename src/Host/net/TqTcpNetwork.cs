using System.Net;
using System.Net.Sockets;

namespace Networks;

/// <summary>
/// The threaded connection's protocol side: connecting, the frame cut, the send queue with optional fragments
/// and the keep-alive. Outgoing arrays are written unchanged; the scripts build their own length prefix.
/// </summary>
public sealed partial class TqTcpNetwork : TqNetworkBase
{
    private const int ConnectTimeoutMilliseconds = 5000;
    private const int SocketTimeoutMilliseconds = 3000;

    private readonly MessageQueue mSendMsgQueue;
    private readonly object mMutex = new();
    private volatile int gTickConut = 6;
    private volatile int gTickTime = 3000;
    private int gFragmentWriteIntervalTime;
    private int gFragmentSize = 1024;
    private bool gFragmentWriteEnable;
    private volatile byte[]? mTickMsgCopy;

    public TqTcpNetwork(int maxBytesOnceSent, int maxReceiveBuffer)
        : base(maxBytesOnceSent, maxReceiveBuffer) =>
        mSendMsgQueue = new MessageQueue(10, pool);

    /// <summary>Queues the array as it is, in any state; it goes out once the connection is up.</summary>
    public override void SendMessage(byte[] msgObj)
    {
        ArgumentNullException.ThrowIfNull(msgObj);
        mSendMsgQueue.Add(msgObj);
    }

    /// <summary>The keep-alive message, kept as the same array; without one there is no keep-alive at all.</summary>
    public void SetTickMsgCopy(byte[]? msgObj) => mTickMsgCopy = msgObj;

    public void SetTickParam(int countDown, int tickIntervalTime)
    {
        lock (mMutex)
        {
            gTickConut = countDown;
            gTickTime = tickIntervalTime;
        }
    }

    public void SetFragmentWriteStatus(bool enable)
    {
        lock (mMutex)
            gFragmentWriteEnable = enable;
    }

    public void SetFragmentWriteParam(int intervalTime, int fragmentSize)
    {
        if (fragmentSize < 1)
            throw new ArgumentOutOfRangeException(nameof(fragmentSize), fragmentSize, "a fragment is at least 1 byte");
        lock (mMutex)
        {
            gFragmentWriteIntervalTime = intervalTime;
            gFragmentSize = fragmentSize;
        }
    }

    public void SetGamePaused(bool paused)
    {
        lock (mMutex)
            mGamePaused = paused;
    }

    /// <summary>Only clears the running flag; the thread ends at its next check and reports it.</summary>
    public void CloseByManul()
    {
        lock (mMutex)
            CurrentThread?.RequestStop();
    }

    public override void Dispose()
    {
        mSendMsgQueue.Clear();
        base.Dispose();
    }

    public override void StartAllThread()
    {
        mSendMsgQueue.Clear();
        base.StartAllThread();
    }

    public override void StopAllThread()
    {
        base.StopAllThread();
        // Unsent messages are dropped, not pooled: they are the scripts' arrays and the keep-alive message.
        mSendMsgQueue.Clear();
    }

    private protected override int DoConnect(LinkThread s)
    {
        SetStatusFrom(s, SOCKSTAT.CONNECTING);
        try
        {
            var addresses = Dns.GetHostAddresses(mIp);
            if (addresses.Length == 0)
                throw new SocketException((int)SocketError.HostNotFound);
            var address = addresses[new Random().Next(addresses.Length)];
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            s.Attach(socket);
            links.SocketOpened();
            using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(s.StopToken))
            {
                timeout.CancelAfter(ConnectTimeoutMilliseconds);
                try
                {
                    socket.ConnectAsync(new IPEndPoint(address, mPort), timeout.Token).AsTask().GetAwaiter().GetResult();
                }
                catch (OperationCanceledException) when (s.Running)
                {
                    throw new TimeoutException("TimeOut Exception");
                }
            }
            OnConnected(s, socket);
            return 0;
        }
        catch (Exception) when (!s.Running)
        {
            // Stopped while resolving or connecting: a requested stop, not a failed connect.
            return 0;
        }
        catch (Exception)
        {
            if (s.CloseSocket())
                links.SocketClosed();
            SetStatusFrom(s, SOCKSTAT.OUTOFTIMECLOSED);
            return (int)SocketStatus.SocketConnectOutOfTime;
        }
    }

    private void OnConnected(LinkThread s, Socket socket)
    {
        socket.Blocking = false;
        socket.ReceiveTimeout = SocketTimeoutMilliseconds;
        socket.SendTimeout = SocketTimeoutMilliseconds;
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
        // The send state is reset before the script hears of the connection, so what it sends from its
        // connect handler is never swept away by this reset.
        ResetSendState(s);
        s.Connected = true;
        SetStatusFrom(s, SOCKSTAT.CONNECTED);
        ReportSocketConnected(0, "Connect successfully");
    }

    private void ResetSendState(LinkThread s)
    {
        s.mTickTime = 0;
        s.mCurrentOffset = 0;
        s.mCurrentTime = NowTicks();
        mSendMsgQueue.Clear();
    }

    private protected override void OnMsgRead(LinkThread s)
    {
        s.mCurrentTime = NowTicks();
        s.mTickTime = 0;
        try
        {
            CutFrames(s);
        }
        catch (Exception e)
        {
            LogFromThread("Tcp receive package err : " + e.Message + "\n " + e.StackTrace);
        }
    }

    private LinkThread? CurrentThread => CurrentLink;
}
