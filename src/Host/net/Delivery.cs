using CustomDataStruct;

namespace Networks;

/// <summary>The main-thread delivery step shared by both connection kinds: payloads first, then events.</summary>
internal static class Delivery
{
    /// <summary>
    /// Hands each queued payload to the handler in order. A handler that throws ends this frame's delivery; every
    /// array taken, delivered or not, goes back to the pool, so a handler copies what it keeps.
    /// </summary>
    public static void Payloads(MessageQueue queue, List<byte[]> temp, ReceivePkgHandler? handler, PoolStore pool, string tag)
    {
        if (queue.Empty())
            return;
        queue.MoveTo(temp);
        try
        {
            if (handler != null)
            {
                for (var i = 0; i < temp.Count; i++)
                    handler(temp[i]);
            }
        }
        catch (Exception e)
        {
            NetLog.Error(tag + "ReceivePkgHandle failed: " + e.Message + "\n" + e.StackTrace);
        }
        finally
        {
            for (var i = 0; i < temp.Count; i++)
                pool.RecycleBuffer(temp[i]);
            temp.Clear();
        }
    }

    /// <summary>
    /// Raises the queued events under <paramref name="gate"/>, which is re-entrant, so events a handler reports
    /// (by closing or reconnecting) join this pass. A handler that throws ends the pass; the list is emptied anyway.
    /// </summary>
    public static void Events<T>(List<T> events, object gate, string tag) where T : struct, INetworkEvt
    {
        lock (gate)
        {
            try
            {
                for (var i = 0; i < events.Count; i++)
                    events[i].Raise();
            }
            catch (Exception e)
            {
                NetLog.Error(tag + "network event handler failed: " + e.Message + "\n" + e.StackTrace);
            }
            finally
            {
                events.Clear();
            }
        }
    }
}
