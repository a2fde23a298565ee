using System.Net.Sockets;

namespace Networks;

public sealed partial class WNetwork
{
    /// <summary>Starts the receive loop of <paramref name="s"/>; false when the socket is already gone.</summary>
    private bool StartReceiving(WLinkState s)
    {
        if (s.Socket == null || s.Closed)
        {
            LogFromPool(LOG_TAG + ": BeginReceive Error socket closed before the first receive");
            return false;
        }
        s.Hold();
        _ = ReceiveLoop(s);
        return true;
    }

    /// <summary>
    /// At most one receive is outstanding, so the buffer and the parse have one user. The loop holds the buffer
    /// until it ends, so a close from another thread while it parses leaves the buffer's return to the loop.
    /// </summary>
    private async Task ReceiveLoop(WLinkState s)
    {
        try
        {
            while (true)
            {
                var socket = s.Socket;
                var buffer = s.Buffer;
                if (socket == null || buffer == null || s.Closed)
                    return;
                var bytes = buffer.GetBuffer();
                int read;
                try
                {
                    // A full buffer leaves no room: that reads as zero bytes and closes, as a server close does.
                    read = s.recvPos == bytes.Length
                        ? 0
                        : await socket.ReceiveAsync(bytes.AsMemory(s.recvPos), SocketFlags.None).ConfigureAwait(false);
                }
                catch (Exception)
                {
                    // Receiving ends silently; the heartbeat closes the connection once the silence lasts.
                    NoteReceive();
                    return;
                }
                NoteReceive();
                if (s.Closed)
                    return;
                if (read == 0)
                {
                    CloseFromReceive(s);
                    ReportSocketClosed((int)SocketStatus.SocketReadErrorExcept_3, "server maybe disconnected");
                    return;
                }
                ParseMsg(s, bytes, read);
            }
        }
        finally
        {
            s.LetGo();
        }
    }

    private void CloseFromReceive(WLinkState s)
    {
        if (ReferenceEquals(link, s))
            socketStatus = SOCKSTAT.CLOSED;
        s.Close();
    }

    private void ParseMsg(WLinkState s, byte[] bytes, int read)
    {
        try
        {
            lock (s.Gate)
            {
                if (s.Closed)
                    return;
                s.recvPos = FrameParser.Cut(bytes, s.recvPos + read, receiveMsgQueue, pool);
            }
        }
        catch (Exception e)
        {
            LogFromPool(LOG_TAG + ": Tcp receive package err " + e.Message + "\n " + e.StackTrace);
        }
    }

    /// <summary>
    /// Queues the whole array for sending; false with no open connection. One send runs at a time and each
    /// array goes out whole before the next, so partial writes never interleave two messages.
    /// </summary>
    public bool SendMessage(byte[] msgObj)
    {
        ArgumentNullException.ThrowIfNull(msgObj);
        var s = link;
        if (s?.Socket == null || socketStatus != SOCKSTAT.CONNECTED)
            return false;
        lock (s.Gate)
        {
            if (s.Closed)
                return false;
            s.SendQueue.Enqueue(msgObj);
            if (s.Sending)
                return true;
            s.Sending = true;
        }
        _ = SendLoop(s);
        return true;
    }

    private async Task SendLoop(WLinkState s)
    {
        try
        {
            while (true)
            {
                byte[] msg;
                lock (s.Gate)
                {
                    if (s.Closed || s.SendQueue.Count == 0)
                    {
                        s.Sending = false;
                        return;
                    }
                    msg = s.SendQueue.Peek();
                }
                var socket = s.Socket;
                if (socket == null)
                    throw new ObjectDisposedException("DisposeEX", "socket closed");
                var offset = 0;
                while (offset < msg.Length)
                {
                    ValueTask<int> sending;
                    try
                    {
                        sending = socket.SendAsync(msg.AsMemory(offset), SocketFlags.None);
                    }
                    catch (Exception e)
                    {
                        if (!s.Closed)
                            LogFromPool(LOG_TAG + ": SendMessage Exception " + e.Message);
                        throw;
                    }
                    // A send that started and then failed only ends the sending: the receive side or the
                    // heartbeat reports the broken connection, so the completion adds no log of its own.
                    offset += await sending.ConfigureAwait(false);
                }
                lock (s.Gate)
                {
                    if (s.SendQueue.Count > 0 && ReferenceEquals(s.SendQueue.Peek(), msg))
                        s.SendQueue.Dequeue();
                }
            }
        }
        catch (Exception)
        {
            lock (s.Gate)
            {
                s.SendQueue.Clear();
                s.Sending = false;
            }
        }
    }
}
