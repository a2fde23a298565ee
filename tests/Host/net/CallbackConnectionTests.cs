/*
 * Exercises the connection made by CreateWNet against a loopback server: framing, sending, the
 * ways a stream ends, and the heartbeat. Open builds a link with a Recorder attached, and each
 * test then connects it, drives the server side and steps the host so that events and payloads
 * reach the recorder. Frame time is passed in by the tests, so many seconds of heartbeat go by
 * without waiting for them on the clock.
 */
using Networks;
using Vorn;

namespace QuartzHaven.Host.Tests.Net;

public sealed class CallbackConnectionTests
{
    /// <summary>
    /// Returns the link unconnected, with the recorder already attached, so that the connect event
    /// itself is recorded. The caller calls Connect.
    /// </summary>
    private static (WNetwork Link, Recorder Seen) Open(int port, int receiveBuffer = 4096)
    {
        var link = NetworkManager.Instance.CreateWNet(1024, receiveBuffer);
        var seen = new Recorder();
        seen.Attach(link);
        link.SetHostPort("127.0.0.1", port);
        return (link, seen);
    }

    [Fact]
    public void Frames_split_across_receives_arrive_once_in_order_and_sends_are_refused_when_closed()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var (link, seen) = Open(server.Port);
        Assert.False(link.SendMessage(Frames.Of("early")));
        link.Connect();
        Assert.Equal(SOCKSTAT.CONNECTED, link.Status);
        var split = Frames.Of("second");
        // A frame is four bytes longer than its payload, so "second" takes ten bytes. Three of
        // them travel with the first frame and seven follow later, which leaves the link holding
        // an incomplete frame between two receives.
        server.Send([.. Frames.Of("first"), .. split[..3]]);
        host.Runtime.Until(() => seen.Payloads.Count == 1);
        server.Send(split[3..]);
        host.Runtime.Until(() => seen.Payloads.Count == 2);
        Assert.Equal(["first", "second"], seen.Texts);
        Assert.True(link.SendMessage(Frames.Of("up")));
        Assert.Equal(Frames.Of("up"), server.ReadWhileStepping(host, 6));
        link.Close();
        Assert.False(link.SendMessage(Frames.Of("late")));
        host.Frames();
        // Closing from this side adds no event: the frame run just before would have let a
        // "closed" entry show up here.
        Assert.Equal(["connect 0 Connect successfully"], seen.Events);
    }

    [Fact]
    public void An_8_MB_message_and_the_one_after_it_reach_a_slow_reader_whole_and_in_order()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var (link, _) = Open(server.Port);
        link.Connect();
        // 8 << 20 is 8,388,608 bytes. The fixed seed gives the same payload on each run.
        var payload = new byte[8 << 20];
        new Random(3).NextBytes(payload);
        Assert.True(link.SendMessage(Frames.Of(payload)));
        Assert.True(link.SendMessage(Frames.Of("after")));
        // No frames run meanwhile: sending needs none, and a silent server would meet the heartbeat's time-out.
        var got = server.ReadSlowly(host, payload.Length + 4 + 9, stepFrames: false);
        // The read asked for both frames together: the payload plus 4, then 9 for "after" (five
        // letters plus 4). Comparing the two slices shows that neither message is cut, mixed or
        // reordered.
        Assert.True(got.AsSpan(0, payload.Length + 4).SequenceEqual(Frames.Of(payload)));
        Assert.Equal(Frames.Of("after"), got[(payload.Length + 4)..]);
    }

    /// <summary>
    /// The first value selects how the stream is ended, the second is the exact event the recorder
    /// must hold. Several endings share a code, so the code alone does not tell them apart.
    /// </summary>
    public static TheoryData<string, string> Endings => new()
    {
        { "refused", "closed -4 Connection refused" },
        { "server close", "closed -3 server maybe disconnected" },
        { "oversized", "closed -3 server maybe disconnected" },
        { "negative", "closed -3 server maybe disconnected" },
        { "reset", "closed -2 keepalive time out" },
        { "silence", "closed -2 keepalive time out" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_way_a_stream_ends_gives_its_code_and_text(string how, string expected)
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        // The "refused" case connects to a port from ClosedPort and never touches the server's
        // stream.
        var (link, seen) = Open(how == "refused" ? LoopbackServer.ClosedPort() : server.Port, receiveBuffer: 64);
        link.Connect();
        if (how != "refused")
        {
            // The string is thrown away; the line serves to read Peer, so that the server's end of
            // the connection is at hand before the stream is ended.
            server.Peer.ToString();
            seen.Events.Clear();
            server.EndStream(how);
        }
        if (how is "reset" or "silence")
        {
            // The heartbeat runs on frame time: twelve seconds of frames without data close the connection.
            host.Runtime.Until(() => seen.Has("closed"), frame: 0.25);
        }
        else
        {
            host.Runtime.Until(() => seen.Has("closed"));
        }
        // Comparing with a one-element list also proves that the closing is announced once only.
        Assert.Equal([expected], seen.Events.Where(e => e.StartsWith("closed", StringComparison.Ordinal)));
        // The payload "ok" must have been delivered, and the bad frame must have produced none.
        if (how is "oversized" or "negative")
            Assert.Equal(["ok"], seen.Texts);
        Assert.Null(link.ClientSocket);
    }

    [Fact]
    public void The_heartbeat_sends_every_interval_warns_each_second_and_a_reconnect_starts_it_afresh()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var (link, seen) = Open(server.Port);
        var tick = Frames.Of("tick");
        link.SetTickMsgCopy(tick);
        link.Connect();
        server.Peer.ToString();
        // Thirteen steps of 0.25 make 3.25 seconds of frame time, short of the fourth second, when
        // the first warning comes.
        for (var i = 0; i < 13; i++)
            host.Runtime.Step(0.25);
        Assert.Equal(tick, server.ReadWhileStepping(host, tick.Length, 1));
        host.Runtime.Until(() => seen.Has("closed"), frame: 0.25);
        var warnings = seen.Events.Where(e => e.StartsWith("warn", StringComparison.Ordinal)).ToList();
        // About one a second from the fourth second on; the whole seconds of silence rise with each.
        Assert.Equal("warn 4 tick msg", warnings[0]);
        Assert.Equal("warn 11 tick msg", warnings[^1]);
        // Seconds 4 to 11 make eight warnings; the range leaves room for one more or one fewer.
        // The order check below accepts a repeated second but not a falling one.
        Assert.InRange(warnings.Count, 7, 9);
        var seconds = warnings.Select(w => int.Parse(w.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(seconds.Order(), seconds);

        // Clearing first means the next comparison sees only the new connection's events, so a
        // leftover warning or close would fail it.
        seen.Events.Clear();
        link.Connect();
        server.Accept();
        host.Frames();
        Assert.Equal(["connect 0 Connect successfully"], seen.Events);
        Assert.Equal(SOCKSTAT.CONNECTED, link.Status);
    }

    [Fact]
    public void A_frame_time_of_zero_neither_beats_nor_closes()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var (link, seen) = Open(server.Port);
        link.SetTickMsgCopy(Frames.Of("tick"));
        link.Connect();
        Engine.Time.TimeScale = 0;
        // 240 steps of 0.25 would be 60 seconds, five times the silence that closes a link, but
        // the zero time scale keeps the heartbeat from advancing.
        host.Runtime.StepFrames(240, 0.25);
        Assert.Equal(SOCKSTAT.CONNECTED, link.Status);
        Assert.Equal(0, server.Peer.Available);
        Assert.DoesNotContain(seen.Events, e => e.StartsWith("closed", StringComparison.Ordinal));
    }
}
