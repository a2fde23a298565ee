/*
 * Tests how NetworkManager orders the events of its connections and how it disposes them. The
 * connections share one manager instance, which hands out their queued events while the host runs
 * frames, so a test controls delivery by choosing when to step.
 */
using Networks;
using Vorn;

namespace QuartzHaven.Host.Tests.Net;

public sealed class NetworkManagerTests
{
    [Fact]
    public void Threaded_connections_deliver_in_creation_order_before_callback_ones_and_dispose_stops_all()
    {
        using var host = new HostEngine();
        // The test never accepts a client; the listening socket's backlog is enough for all three
        // connects to complete.
        using var server = new LoopbackServer();
        var manager = NetworkManager.Instance;
        var order = new List<string>();
        var a = manager.CreateConnection(1024, 1024);
        var b = manager.CreateConnection(1024, 1024);
        var w = manager.CreateWNet(1024, 1024);
        foreach (var (link, name) in new[] { (a, "a"), (b, "b") })
        {
            link.SetHostPort("127.0.0.1", server.Port);
            link.OnConnect = (_, _, _) => order.Add(name);
        }
        w.SetHostPort("127.0.0.1", server.Port);
        w.OnConnect = (_, _, _) => order.Add("w");
        // Connects first but must still report last, so the order cannot come from the order of
        // the Connect calls.
        w.Connect();
        a.Connect();
        b.Connect();
        // No frame runs until both threads have connected, so all three events wait for the same pass.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Passing the deadline only ends the wait; a connection that failed then shows up as a
        // missing name in the order check.
        while (!(a.IsConnect() && b.IsConnect()) && DateTime.UtcNow < deadline)
            Thread.Sleep(2);
        // Each thread queues its connect event just after its state turns connected.
        Thread.Sleep(200);
        host.Frames();
        Assert.Equal(["a", "b", "w"], order);

        manager.Dispose();
        order.Clear();
        host.Frames(3);
        Assert.Empty(order);
        Assert.Equal(SOCKSTAT.CLOSED, w.Status);
    }

    [Fact]
    public void Disposing_an_unknown_or_missing_connection_is_harmless()
    {
        using var host = new HostEngine();
        // Built directly instead of through the manager, so the manager has no record of it.
        var stranger = new TqTcpNetwork(1024, 1024);
        NetworkManager.Instance.DisposeSocket(stranger);
        // The casts pick the overload, as a bare null would fit both.
        NetworkManager.Instance.DisposeSocket((TqNetworkBase?)null);
        NetworkManager.Instance.DisposeSocket((WNetwork?)null);
        Assert.Equal(SOCKSTAT.CLOSED, stranger.Status);
    }
}
