namespace Networks;

/// <summary>A connection event waiting for the main thread; it keeps the handler that was set when it was reported.</summary>
public readonly record struct TqNetworkEvt(object sender, int result, string msg, NetworkEvtHandler evtHandle) : INetworkEvt
{
    void INetworkEvt.Raise() => evtHandle(sender, result, msg);
}
