using Networks;
using QuartzHaven;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// The registry through which scripts create and dispose game-server connections, and the component that pumps
/// them once per frame on the main thread: every threaded connection in creation order, then every
/// callback-driven one with this frame's time.
/// </summary>
public sealed class NetworkManager : MonoSingleton<NetworkManager>
{
    private readonly List<TqNetworkBase?> socketList = new();
    private readonly List<WNetwork?> wSocketList = new();

    public TqNetworkBase CreateConnection(int maxBytesOnceSent, int maxReceiveBuffer)
    {
        var connection = new TqTcpNetwork(maxBytesOnceSent, maxReceiveBuffer);
        socketList.Add(connection);
        return connection;
    }

    public WNetwork CreateWNet(int maxBytesOnceSent, int maxReceiveBuffer)
    {
        var connection = new WNetwork(maxBytesOnceSent, maxReceiveBuffer);
        wSocketList.Add(connection);
        return connection;
    }

    public void DisposeSocket(TqNetworkBase? socket)
    {
        if (socket == null)
            return;
        socketList.Remove(socket);
        socket.Dispose();
    }

    public void DisposeSocket(WNetwork? socket)
    {
        if (socket == null)
            return;
        wSocketList.Remove(socket);
        socket.Dispose();
    }

    public override void Dispose()
    {
        foreach (var socket in socketList)
            socket?.Dispose();
        socketList.Clear();
        foreach (var socket in wSocketList)
            socket?.Dispose();
        wSocketList.Clear();
    }

    // The count is read again before each entry: a handler may create or dispose connections during the pass.
    protected override void OnUpdate()
    {
        for (var i = 0; i < socketList.Count; i++)
            socketList[i]?.UpdateNetwork();
        var interval = (double)Time.DeltaTime;
        for (var i = 0; i < wSocketList.Count; i++)
            wSocketList[i]?.UpdateNetwork(interval);
    }

    protected override void OnDestroy() => Dispose();
}
