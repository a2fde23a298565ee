namespace Networks;

/// <summary>An event of the callback-driven connection waiting for the main thread.</summary>
public readonly record struct WNetworkEvt(object sender, int result, string msg, NetworkEvtHandler evtHandle) : INetworkEvt
{
    void INetworkEvt.Raise() => evtHandle(sender, result, msg);
}
