/*
 * Drives a connection's background thread from start to end. ReceiveThread borrows a receive
 * buffer and repeats OnThreadLoop and KeepAlive until a stop, a nonzero code or an exception. Each
 * cycle connects if that is still due, then writes, then reads through Receive, which appends to
 * the buffer and lets OnMsgRead cut frames from it. However the loop ends, OnThreadEnd cleans up
 * and queues the closed event with the last code.
 */
using System.Net.Sockets;

namespace Networks;

public abstract partial class TqNetworkBase
{
    private const int SelectWaitMicroseconds = 9000;
    private const int CycleRestMilliseconds = 100;
    private const int PauseStepMilliseconds = 50;

    private void ReceiveThread(LinkThread s)
    {
        links.ThreadStarted();
        var code = (int)SocketStatus.SocketOk;
        try
        {
            s.ReceiveBuffer = pool.GetStream(mMaxReceiveBuffer, false, true);
            // Counts the bytes at the front of the buffer that are not yet cut into frames; the
            // next read goes in behind them.
            s.bufferCurLen = 0;
            mGamePaused = false;
            while (s.Running)
            {
                // While paused the thread neither reads, writes nor checks the keep-alive, but it
                // still notices a stop between the short waits.
                if (mGamePaused)
                {
                    s.Pause(PauseStepMilliseconds);
                    continue;
                }
                code = OnThreadLoop(s);
                if (code != 0)
                {
                    // Code 3 stands for a link closed by the peer or a failed receive, so it ends
                    // the thread without this log line.
                    if (code != (int)SocketStatus.SocketReadErrorExcept_3)
                        LogFromThread("SOCKET:ReceiveThread code .. " + (SocketStatus)code);
                    break;
                }
                if (!KeepAlive(s))
                {
                    code = (int)SocketStatus.SocketIsNoConnected;
                    LogFromThread("SOCKET:ReceiveThread code .. keepalive time out " + SocketStatus.SocketIsNoConnected);
                    break;
                }
            }
        }
        catch (Exception e)
        {
            code = (int)SocketStatus.SocketReadErrorExcept_4;
            LogFromThread("SOCKET:ReceiveThread failed: " + e.Message + "\n" + e.StackTrace);
        }
        finally
        {
            OnThreadEnd(s, code);
            links.ThreadEnded();
        }
    }

    /// <summary>One cycle; 0 goes on, anything else ends the thread with that code.</summary>
    private int OnThreadLoop(LinkThread s)
    {
        if (!s.Connected && mStatus == SOCKSTAT.READYFORCONNECT)
        {
            var connected = DoConnect(s);
            // A stop during the connect gives 0 with Connected still false; the caller's loop then
            // sees Running cleared and ends with SocketOk.
            if (connected != 0 || !s.Connected)
                return connected;
        }
        var socket = s.Socket;
        // Reached without a socket when the thread was started without Connect, since the status
        // was then not READYFORCONNECT.
        if (!s.Running || socket == null)
            return (int)SocketStatus.SocketNULLPointError;
        try
        {
            // One select over the three conditions, done as polls: the list form allocates on every call.
            var writable = socket.Poll(0, SelectMode.SelectWrite);
            // Only a socket that cannot be written to waits here, for up to 9 ms; a writable one
            // goes straight on to its write pass.
            var readable = socket.Poll(writable ? 0 : SelectWaitMicroseconds, SelectMode.SelectRead);
            var failed = socket.Poll(0, SelectMode.SelectError);
            if (writable)
            {
                var written = OnMsgWrite(s);
                if (written != 0)
                    return written;
            }
            // A peer's close also makes the socket readable, with no bytes available, and Receive
            // turns that into an exception.
            if (readable || socket.Available > 0)
                Receive(s, socket);
            if (failed)
                throw new InvalidOperationException("Select errorlist :1");
        }
        catch (ObjectDisposedException e)
        {
            // Queues a closed event with the exception's text; OnThreadEnd later queues its own
            // with the same code.
            ReportSocketClosed((int)SocketStatus.SocketReadErrorExcept_3, e.Message);
            return (int)SocketStatus.SocketReadErrorExcept_3;
        }
        catch (Exception e)
        {
            ReportSocketClosed((int)SocketStatus.SocketReadErrorExcept_4, e.Message);
            return (int)SocketStatus.SocketReadErrorExcept_4;
        }
        s.Pause(CycleRestMilliseconds);
        return 0;
    }

    private void Receive(LinkThread s, Socket socket)
    {
        var buffer = s.ReceiveBuffer!.GetBuffer();
        // Asks only for the free space: with 1000 of 1024 bytes held, at most 24 are read.
        var read = socket.Receive(buffer, s.bufferCurLen, buffer.Length - s.bufferCurLen, SocketFlags.None, out var error);
        if (error == SocketError.WouldBlock)
            return;
        if (error != SocketError.Success)
        {
            LogFromThread("SOCKET: Receive with code fail code : " + error);
            // The exception type picks the result code: OnThreadLoop maps ObjectDisposedException
            // to SocketReadErrorExcept_3 and others to SocketReadErrorExcept_4.
            throw new ObjectDisposedException("DisposeEX", "receive from server  error_code,closed it error_code :" + error);
        }
        if (read == 0)
            throw new ObjectDisposedException("DisposeEX", "receive from server 0 bytes,closed it");
        if (read < 0)
            throw new InvalidOperationException("Unknow exception, readLen < 0" + read);
        s.bufferCurLen += read;
        OnMsgRead(s);
        // Still full after the cut means no frame could be taken out and no room is left. Another
        // read would ask for 0 bytes and look like a close by the peer.
        if (s.bufferCurLen == buffer.Length)
            throw new InvalidOperationException("Receive from sever no enough buff size:" + s.bufferCurLen);
    }

    /// <summary>The thread's last act: its buffer back to the pool, its socket closed, one closed event.</summary>
    private void OnThreadEnd(LinkThread s, int code)
    {
        if (s.ReceiveBuffer != null)
        {
            pool.RecycleStream(s.ReceiveBuffer);
            s.ReceiveBuffer = null;
        }
        if (s.CloseSocket())
            links.SocketClosed();
        // The status is settled before the closed event is queued, and only if no reconnect has
        // replaced this thread.
        EndStatusFrom(s);
        s.Alive = false;
        links.Remove(s);
        ReportSocketClosed(code, "thread end");
    }
}
