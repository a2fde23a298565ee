using System.Net.Sockets;
using Case = QuartzHaven.Scripting.Tests.SocketScript.Case;

namespace QuartzHaven.Scripting.Tests;

/// <summary>
/// How a receive ends against peers that trickle, flood, send one endless line or reset: a timeout counts from
/// the start of the call and holds whatever arrives, and only an orderly close ends "*a" with success.
/// </summary>
public sealed class SocketStreamTests : IDisposable
{
    private readonly SocketScript script = new();

    public void Dispose() => script.Dispose();

    private static async Task HoldAfter(Socket peer, ReadOnlyMemory<byte> data)
    {
        await peer.SendAsync(data);
        await LoopbackPeer.Echo(peer, back: false);
    }

    // Steady enough that no wait of the script's ever runs out, slow enough that a second of it stays small;
    // it ends by itself so a call that never returns still lets the run finish.
    private static async Task Stream(Socket peer)
    {
        var chunk = new byte[16384];
        Array.Fill(chunk, (byte)'y');
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            await peer.SendAsync(chunk);
            await Task.Delay(1);
        }
    }

    [Fact]
    public void AReceiveEndsAtItsDeadlineHoweverTheDataArrives()
    {
        var line = new byte[64 << 20];
        Array.Fill(line, (byte)'x');
        script.Run(
            new Case("a byte every 0.3 s", async peer =>
            {
                await LoopbackPeer.Send(peer, TimeSpan.FromMilliseconds(300), "1", "2", "3", "4", "5");
                await LoopbackPeer.Echo(peer, back: false);
            }, @"
                local c = open()
                c:settimeout(0.45)
                local data, err, part = c:receive(5)
                c:close()
                return show(data, err, #part >= 1 and #part < 5)", "nil timeout true", MinSeconds: 0.4, MaxSeconds: 3),
            new Case("a 64 MB line without its end", peer => HoldAfter(peer, line), @"
                local c = open()
                c:settimeout(0.5)
                local data, err, part = c:receive('*l')
                c:close()
                return show(data, err, #part > 0, part:find('[^x]') == nil)", "nil timeout true true", MinSeconds: 0.4, MaxSeconds: 3),
            new Case("an endless stream read to its end", Stream, @"
                local c = open()
                c:settimeout(1)
                local data, err, part = c:receive('*a')
                c:close()
                return show(data, err, #part > 0)", "nil timeout true", MinSeconds: 0.9, MaxSeconds: 4));
    }

    // The peer is a Lua socket of the same script, so what it sent and its close are both waiting before the read.
    private const string SentThenClosed = @"
        local s = assert(socket.bind('127.0.0.1', 0))
        local _, sp = s:getsockname()
        s:settimeout(2)
        local c = assert(socket.connect('127.0.0.1', sp))
        local peer = assert(s:accept())
        s:close()
        peer:send(SENT)
        peer:close()
        socket.select({ c }, nil, 2)
        socket.sleep(0.2)
        c:settimeout(0)
";

    [Fact]
    public void ANonBlockingReadTakesAnEndThatHasAlreadyArrived()
    {
        static Case After(string name, string sent, string read, string expected) =>
            new(name, SocketScript.Echo, SentThenClosed.Replace("SENT", sent) + read, expected);
        script.Run(
            After("everything", "'whole body'", "return show(c:receive('*a'))", "whole body"),
            After("a last line without its end", "'last'", "return show(c:receive('*l'))", "nil closed last"),
            After("fewer bytes than asked for", "'abc'", "return show(c:receive(10, 'x'))", "nil closed xabc"),
            After("nothing at all", "''", "return show(c:receive('*a'))", "nil closed "));
    }

    [Fact]
    public void AResetAfterDataIsNoOrderlyClose()
    {
        var reset = (Func<Socket, Task>)(async peer =>
        {
            await peer.SendAsync("xyz"u8.ToArray());
            peer.LingerState = new LingerOption(true, 0);
            peer.Close();
        });
        script.Run(
            new Case("data, then a reset", reset, @"
                local c = open()
                return show(c:receive('*a'))", "nil closed xyz"),
            new Case("both before a non-blocking connect is settled", reset, @"
                local c = socket.tcp()
                c:settimeout(0)
                local first = show(c:connect('127.0.0.1', port))
                socket.sleep(0.3)
                c:settimeout(2)
                return first .. '|' .. show(c:connect('127.0.0.1', port)) .. '|' .. show(c:receive('*a'))",
                "nil timeout|1|nil closed xyz"));
    }
}
