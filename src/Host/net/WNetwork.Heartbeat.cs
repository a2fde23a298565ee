namespace Networks;

public sealed partial class WNetwork
{
    private int heartBeatTimeoutTicks = 4;
    private int heartBeatInterval = 3;
    private double heartBeatElapsedTime;
    private double heartBeatReceiveElapsedTime;
    private double poorNetElapsedTime;

    // Receive completions only bump this count; the main thread zeroes its own timers when it sees it move,
    // so a reset from a pool thread is never lost between the main thread's read and write of a timer.
    private int receiveStamp;
    private int seenReceiveStamp;

    public void SetTickParam(int heartBeatTimeoutTicks, int heartBeatInterval)
    {
        lock (objMutex)
        {
            this.heartBeatTimeoutTicks = heartBeatTimeoutTicks;
            this.heartBeatInterval = heartBeatInterval;
        }
    }

    internal bool GamePaused => isGamePaused;

    private void NoteReceive() => Interlocked.Increment(ref receiveStamp);

    /// <summary>Each connect starts its heartbeat afresh, so a reconnect after a time-out is not closed at once.</summary>
    private void ResetHeartbeat()
    {
        heartBeatElapsedTime = 0;
        heartBeatReceiveElapsedTime = 0;
        poorNetElapsedTime = 0;
        seenReceiveStamp = Volatile.Read(ref receiveStamp);
    }

    private void UpdateTick(double interval)
    {
        var s = link;
        if (s?.Socket == null || socketStatus != SOCKSTAT.CONNECTED)
            return;
        var stamp = Volatile.Read(ref receiveStamp);
        if (stamp != seenReceiveStamp)
        {
            seenReceiveStamp = stamp;
            heartBeatReceiveElapsedTime = 0;
            poorNetElapsedTime = 0;
        }
        int ticks, period;
        lock (objMutex)
        {
            ticks = heartBeatTimeoutTicks;
            period = heartBeatInterval;
        }

        heartBeatElapsedTime += interval;
        if (heartBeatElapsedTime > period)
        {
            heartBeatElapsedTime = 0;
            var tick = mTickMsgCopy;
            if (tick != null)
                SendMessage(tick);
        }

        var warn = OnPoorNetWarning;
        if (warn != null && heartBeatReceiveElapsedTime > period)
        {
            poorNetElapsedTime += interval;
            if (poorNetElapsedTime > 1.0)
            {
                AddNetworkEvt(new WNetworkEvt(this, (int)heartBeatReceiveElapsedTime, "tick msg", warn));
                poorNetElapsedTime = 0;
            }
        }

        heartBeatReceiveElapsedTime += interval;
        if (heartBeatReceiveElapsedTime > (double)ticks * period)
        {
            Close();
            ReportSocketClosed((int)SocketStatus.SocketWriteException_2, "keepalive time out");
            LogFromPool("WNetwork SOCKET: Closed .. keepalive time out " + SocketStatus.SocketIsNoConnected);
        }
    }
}
