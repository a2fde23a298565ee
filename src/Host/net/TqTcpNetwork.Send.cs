using System.Net.Sockets;

namespace Networks;

public sealed partial class TqTcpNetwork
{
    /// <summary>
    /// Writes queued messages back to back, in order. A send that would block ends the pass without error; the
    /// next pass goes on from the same offset, so a large message or a slow peer never cuts a frame in two.
    /// </summary>
    private protected override int OnMsgWrite(LinkThread s)
    {
        var socket = s.Socket;
        if (socket == null || !socket.Connected)
            return (int)SocketStatus.SocketIsNoConnected;
        if (mSendMsgQueue.Empty())
            return 0;
        lock (mMutex)
        {
            try
            {
                while (s.Running)
                {
                    var msg = mSendMsgQueue.Peek();
                    if (msg == null)
                        return 0;
                    var remaining = msg.Length - s.mCurrentOffset;
                    var count = gFragmentWriteEnable ? Math.Min(gFragmentSize, remaining) : remaining;
                    var sent = 0;
                    if (count > 0)
                    {
                        sent = socket.Send(msg, s.mCurrentOffset, count, SocketFlags.None, out var error);
                        if (error == SocketError.WouldBlock)
                            return 0;
                        if (error != SocketError.Success)
                            return (int)SocketStatus.SocketWriteErrorCode;
                    }
                    s.mCurrentOffset += sent;
                    if (s.mCurrentOffset >= msg.Length)
                    {
                        mSendMsgQueue.RemoveHead(msg);
                        s.mCurrentOffset = 0;
                    }
                    else if (gFragmentWriteEnable && gFragmentWriteIntervalTime > 0 && msg.Length > gFragmentSize)
                    {
                        s.Pause(gFragmentWriteIntervalTime);
                    }
                }
                return 0;
            }
            catch (ObjectDisposedException e)
            {
                return FailWrite(s, SocketStatus.SocketWriteException_1, e.Message);
            }
            catch (Exception e)
            {
                return FailWrite(s, SocketStatus.SocketWriteException_2, e.Message);
            }
        }
    }

    private int FailWrite(LinkThread s, SocketStatus code, string text)
    {
        ReportSocketClosed((int)code, text);
        SetStatusFrom(s, SOCKSTAT.CLOSED);
        ResetSendState(s);
        return (int)code;
    }

    /// <summary>Counts keep-alive periods without received data; false once <c>gTickConut</c> of them have passed.</summary>
    private protected override bool KeepAlive(LinkThread s)
    {
        var tickMsg = mTickMsgCopy;
        if (tickMsg == null || !s.Connected)
            return true;
        var now = NowTicks();
        // In 64 bits: a period of a few minutes would overflow a 32-bit tick count.
        if (now - s.mCurrentTime < gTickTime * TimeSpan.TicksPerMillisecond)
            return true;
        var warn = OnPoorNetWarning;
        if (warn != null && s.mTickTime >= 2)
            AddNetworkEvt(new TqNetworkEvt(this, s.mTickTime, "tick msg", warn));
        s.mTickTime++;
        if (s.mTickTime >= gTickConut)
            return false;
        s.mCurrentTime = now;
        mSendMsgQueue.Add(tickMsg);
        return true;
    }
}
