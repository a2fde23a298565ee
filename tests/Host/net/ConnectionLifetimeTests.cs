/*
 * Checks that connections give back their threads, sockets and pooled streams, whether they are
 * closed, disposed, restarted or ended along with the engine. The tests drive links from
 * NetworkManager and then read the counters in NetworkLinks and PoolStore. Threads wind down on
 * their own time, so the counts are waited for before they are asserted.
 */
using CustomDataStruct;
using Networks;
using Vorn;

namespace QuartzHaven.Host.Tests.Net;

public sealed class ConnectionLifetimeTests
{
    [Fact]
    public void Hundreds_of_connect_and_close_rounds_leave_no_thread_socket_or_buffer_behind()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var manager = NetworkManager.Instance;
        var threaded = manager.CreateConnection(1024, 2048);
        var callback = manager.CreateWNet(1024, 2048);
        threaded.SetHostPort("127.0.0.1", server.Port);
        callback.SetHostPort("127.0.0.1", server.Port);
        // The three intervals mix differently from round to round. Round 0 steps a frame, closes
        // and disposes; round 1 does none of these, so round 2 calls Connect on links that were
        // not shut down in between. The pattern repeats after 30 rounds and so runs ten times.
        for (var round = 0; round < 300; round++)
        {
            threaded.Connect();
            callback.Connect();
            if (round % 3 == 0)
                host.Frames();
            if (round % 2 == 0)
                callback.Close();
            if (round % 5 == 0)
                threaded.Dispose();
        }
        manager.DisposeSocket(threaded);
        manager.DisposeSocket(callback);

        var links = NetworkLinks.Current.Value;
        var pool = PoolStore.Current.Value;
        host.Runtime.Until(() => links.LiveThreads == 0 && links.OpenSockets == 0, seconds: 30);
        // Equal counts mean that the streams made are all back in the pool. The small upper bound
        // then shows reuse: 300 rounds must not need more than 20 streams.
        host.Runtime.Until(() => pool.StreamCount == pool.StreamsMade);
        Assert.InRange(pool.StreamsMade, 1, 20);
    }

    [Fact]
    public void Ending_the_engine_stops_every_connection_it_still_had()
    {
        NetworkLinks links;
        using var server = new LoopbackServer();
        using (var host = new HostEngine())
        {
            var link = NetworkManager.Instance.CreateConnection(1024, 2048);
            var seen = new Recorder();
            seen.Attach(link);
            link.SetHostPort("127.0.0.1", server.Port);
            link.Connect();
            host.Runtime.Until(() => seen.Has("connect"));
            // Taken while the engine is alive, because the counters are read after the host has
            // been disposed.
            links = NetworkLinks.Current.Value;
        }
        // With the host gone there is no runtime to step, so this polls the clock for up to ten
        // seconds.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (links.LiveThreads > 0 && DateTime.UtcNow < deadline)
            Thread.Sleep(5);
        Assert.Equal(0, links.LiveThreads);
        Assert.Equal(0, links.OpenSockets);
    }

    [Fact]
    public void Starting_the_thread_of_a_running_connection_starts_no_second_one()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var link = NetworkManager.Instance.CreateConnection(1024, 2048);
        var seen = new Recorder();
        seen.Attach(link);
        link.SetHostPort("127.0.0.1", server.Port);
        link.Connect();
        host.Runtime.Until(() => seen.Has("connect"));
        var links = NetworkLinks.Current.Value;
        link.StartAllThread();
        host.Frames(3);
        Assert.Equal(1, links.LiveThreads);
        Assert.True(link.IsConnect());

        // Without a connect first, a started thread finds no socket and ends with -7.
        link.StopAllThread();
        // Waits for the closed event as well as the thread's end; otherwise it could arrive after
        // the Clear below and be counted with the next one.
        host.Runtime.Until(() => links.LiveThreads == 0 && seen.Has("closed"));
        seen.Events.Clear();
        link.StartAllThread();
        host.Runtime.Until(() => seen.Has("closed"));
        Assert.Equal(["closed -7 thread end"], seen.Events);
    }
}
