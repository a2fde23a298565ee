/*
 * Tests the connection that does its socket work on its own thread and hands events and payloads
 * to the main thread when frames are stepped. Open creates a link with a Recorder attached; the
 * test then connects, steps frames until the expected event or payload shows up, and compares the
 * recorded lists. A frame on the wire is a 4-byte big-endian length followed by the payload.
 * LoopbackServer plays the other end, so partial frames, resets and silence can be produced on
 * purpose.
 */
using CustomDataStruct;
using Networks;
using Vorn;

namespace QuartzHaven.Host.Tests.Net;

public sealed class ThreadedConnectionTests
{
    /// <summary>
    /// Leaves the link unconnected, with its handlers already attached so that the connect event
    /// cannot be missed. The receive buffer bounds the largest frame, header included.
    /// </summary>
    private static (TqTcpNetwork Link, Recorder Seen) Open(int port, int receiveBuffer = 4096)
    {
        var link = (TqTcpNetwork)NetworkManager.Instance.CreateConnection(1024, receiveBuffer);
        var seen = new Recorder();
        seen.Attach(link);
        link.SetHostPort("127.0.0.1", port);
        return (link, seen);
    }

    [Fact]
    public void Frames_in_one_receive_and_a_frame_over_two_receives_arrive_once_in_order()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var (link, seen) = Open(server.Port);
        link.Connect();
        host.Runtime.Until(() => seen.Has("connect"));
        Assert.True(link.IsConnect());
        var split = Frames.Of("third");
        // The frame for "third" is 4 + 5 = 9 bytes; the first six carry the header and "th", and
        // the last three follow later.
        server.Send([.. Frames.Of("first"), .. Frames.Of("second"), .. split[..6]]);
        host.Runtime.Until(() => seen.Payloads.Count == 2);
        // Gives the receiving thread time to take in the partial frame, so the two frames after it
        // would expose a payload delivered too early.
        Thread.Sleep(250);
        host.Frames(2);
        Assert.Equal(["first", "second"], seen.Texts);
        server.Send(split[6..]);
        host.Runtime.Until(() => seen.Payloads.Count == 3);
        Assert.Equal(["first", "second", "third"], seen.Texts);
        Assert.Equal(["connect 0 Connect successfully"], seen.Events);
    }

    [Fact]
    public void A_message_sent_from_the_connect_handler_is_written_and_earlier_ones_are_not()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var (link, seen) = Open(server.Port);
        // Sent before Connect, so it must be dropped; if it were kept, its bytes would come ahead
        // of "hello" in the read below.
        link.SendMessage(Frames.Of("before"));
        link.OnConnect = (_, _, _) => link.SendMessage(Frames.Of("hello"));
        link.Connect();
        Assert.Equal(Frames.Of("hello"), server.ReadWhileStepping(host, 9));
    }

    [Fact]
    public void An_8_MB_message_reaches_a_slow_reader_whole()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var (link, seen) = Open(server.Port);
        link.Connect();
        host.Runtime.Until(() => seen.Has("connect"));
        var payload = new byte[8 << 20];
        // The fixed seed gives the same bytes on each run, and random content makes a lost,
        // repeated or misplaced piece visible.
        new Random(7).NextBytes(payload);
        link.SendMessage(Frames.Of(payload));
        link.SendMessage(Frames.Of("after"));
        // The payload with its 4-byte header, plus 9 bytes for the "after" frame, which shows that
        // the next message starts right where the long one ends.
        var got = server.ReadSlowly(host, payload.Length + 4 + 9);
        Assert.True(got.AsSpan(0, payload.Length + 4).SequenceEqual(Frames.Of(payload)));
        Assert.Equal(Frames.Of("after"), got[(payload.Length + 4)..]);
        Assert.Equal(["connect 0 Connect successfully"], seen.Events);
    }

    /// <summary>
    /// Each ending maps to its full list of closed events. The last one is always "thread end" and
    /// repeats the code; a refused connect has only that one.
    /// </summary>
    public static TheoryData<string, string[]> Endings => new()
    {
        { "refused", ["closed -11 thread end"] },
        { "server close", ["closed -3 receive from server 0 bytes,closed it\nObject name: 'DisposeEX'.", "closed -3 thread end"] },
        { "reset", ["closed -3 receive from server  error_code,closed it error_code :ConnectionReset\nObject name: 'DisposeEX'.", "closed -3 thread end"] },
        { "oversized", ["closed -4 Receive from sever no enough buff size:64", "closed -4 thread end"] },
        { "negative", ["closed -4 Receive from sever no enough buff size:64", "closed -4 thread end"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_way_a_stream_ends_gives_its_codes_and_texts(string how, string[] expected)
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        // With a buffer of 64, the announced length 61 needs 65 bytes with its header and is
        // refused, as is the length -5.
        var (link, seen) = Open(how == "refused" ? LoopbackServer.ClosedPort() : server.Port, receiveBuffer: 64);
        link.Connect();
        if (how != "refused")
        {
            host.Runtime.Until(() => seen.Has("connect"));
            // Drops the connect event, so the expected lists hold only what the ending itself
            // causes.
            seen.Events.Clear();
            server.EndStream(how);
        }
        // Waits for "thread end" and not just for the first closed event, since some endings
        // report two.
        host.Runtime.Until(() => seen.Has("closed") && seen.Events[^1].EndsWith("thread end", StringComparison.Ordinal));
        Assert.Equal(expected, seen.Events);
        // The good frame sent ahead of the bad header must still be delivered.
        if (how is "oversized" or "negative")
            Assert.Equal(["ok"], seen.Texts);
        Assert.False(link.IsConnect());
    }

    [Fact]
    public void A_frame_filling_the_buffer_exactly_is_delivered()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var (link, seen) = Open(server.Port, receiveBuffer: 64);
        link.Connect();
        host.Runtime.Until(() => seen.Has("connect"));
        // 60 bytes and the 4-byte header use all 64 bytes of the buffer, the largest frame that
        // fits.
        server.Send(Frames.Of(new byte[60]));
        host.Runtime.Until(() => seen.Payloads.Count == 1);
        Assert.Equal(60, seen.Payloads[0].Length);
    }

    [Fact]
    public void A_silent_server_gets_five_keep_alives_then_the_connection_ends_and_data_restarts_the_count()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var (link, seen) = Open(server.Port);
        var tick = Frames.Of("tick");
        link.SetTickMsgCopy(tick);
        link.Connect();
        host.Runtime.Until(() => seen.Has("connect"));

        // One step of 3.05 s makes a single keep-alive due, and reading it from the server proves
        // that it was really written.
        void Period()
        {
            host.Runtime.Step(3.05);
            Assert.Equal(tick, server.ReadWhileStepping(host, tick.Length));
        }

        Period();
        Period();
        // Received data restarts the count. Without that, the two ticks already sent would count
        // too, and the connection would end before the five periods below were through.
        server.Send(Frames.Of("alive"));
        host.Runtime.Until(() => seen.Payloads.Count == 1);
        for (var i = 0; i < 5; i++)
            Period();
        // Not another Period, because this step ends the connection and no further tick would
        // arrive to be read.
        host.Runtime.Step(3.05);
        host.Runtime.Until(() => seen.Has("closed"));
        Assert.Equal(
            ["connect 0 Connect successfully", "warn 2 tick msg", "warn 3 tick msg", "warn 4 tick msg", "warn 5 tick msg", "closed -9 thread end"],
            seen.Events);
    }

    [Fact]
    public void A_throwing_receive_handler_ends_the_frame_and_returns_the_rest_to_the_pool()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var (link, _) = Open(server.Port);
        var got = new List<int>();
        var connected = false;
        link.OnConnect = (_, _, _) => connected = true;
        link.ReceivePkgHandle = p =>
        {
            got.Add(p[0]);
            if (p[0] == 2)
                throw new InvalidOperationException("script bug");
        };
        link.Connect();
        host.Runtime.Until(() => connected);
        // Taken after the connect, so that only the five received payloads change the count.
        var before = StreamBufferPool.bufferCount;
        // One send carries five frames whose first payload bytes are 1 to 5, so the handler can
        // tell them apart.
        server.Send([.. Enumerable.Range(1, 5).SelectMany(i => Frames.Of([(byte)i, 0, 0]))]);
        host.Runtime.Until(() => got.Count > 0);
        Assert.Equal([1, 2], got);
        // All five arrays are back: the one handled, the one whose handler threw, and the three
        // that never reached the handler.
        Assert.Equal(before + 5, StreamBufferPool.bufferCount);
    }

    [Fact]
    public void A_reconnect_ends_the_old_thread_and_reports_the_new_connection()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var (link, seen) = Open(server.Port);
        link.Connect();
        host.Runtime.Until(() => seen.Has("connect"));
        // Reading Peer accepts the first client. Without it, the Accept after the second Connect
        // would take the old connection from the queue.
        server.Peer.ToString();
        link.Connect();
        // Replaces the server's peer, so that the later Send goes to the new connection.
        server.Accept();
        host.Runtime.Until(() => seen.Events.Count == 3);
        // The old thread may end with either code; what matters is that its end is reported before
        // the new connect.
        Assert.Matches("^closed (0|-7) thread end$", seen.Events[1]);
        Assert.Equal("connect 0 Connect successfully", seen.Events[2]);
        server.Send(Frames.Of("new"));
        host.Runtime.Until(() => seen.Payloads.Count == 1);
    }

    [Fact]
    public void Impossible_sizes_are_refused_with_the_member_named()
    {
        using var host = new HostEngine();
        // Four bytes would hold just the length header, with no room for a payload.
        var small = Assert.Throws<ArgumentOutOfRangeException>(() => NetworkManager.Instance.CreateConnection(1024, 4));
        Assert.Equal("maxReceiveBuffer", small.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => NetworkManager.Instance.CreateWNet(1024, 0));
        var link = (TqTcpNetwork)NetworkManager.Instance.CreateConnection(1024, 1024);
        var fragment = Assert.Throws<ArgumentOutOfRangeException>(() => link.SetFragmentWriteParam(20, 0));
        Assert.Equal("fragmentSize", fragment.ParamName);
    }
}
