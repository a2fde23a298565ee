using System.Net.Sockets;

using Case = QuartzHaven.Scripting.Tests.SocketScript.Case;

namespace QuartzHaven.Scripting.Tests;

/// <summary>
/// The "socket" module as scripts written for the usual Lua socket library use it, each group a table of cases
/// run through the real Lua state against a peer on loopback.
/// </summary>
public sealed class SocketModuleTests : IDisposable
{
    private static readonly Func<Socket, Task> Echo = SocketScript.Echo;

    private readonly SocketScript script = new();

    public void Dispose() => script.Dispose();

    private void Run(params Case[] cases) => script.Run(cases);

    [Fact]
    public void ReceiveCountsThePrefixReadsPatternsAsDocumentedAndEndsAfterClose()
    {
        Run(
            new("a count includes the prefix", LoopbackPeer.Hold("7890"), @"
                local c = open()
                return show(c:receive(10, '123456')) .. '|' .. c:receive(2, 'xyz')", "1234567890|xyz"),
            new("a non-blocking read resumed with its partial ends", async peer =>
            {
                await LoopbackPeer.Send(peer, TimeSpan.FromMilliseconds(50), "abc", "def");
                await LoopbackPeer.Echo(peer, back: false);
            }, @"
                local c = open()
                c:settimeout(0)
                local data, err, part
                for i = 1, 20 do
                  socket.select({ c }, nil, 0.1)
                  data, err, part = c:receive(6, part)
                  if data or err ~= 'timeout' then break end
                end
                return show(data, err)", "abcdef nil"),
            new("everything after the peer closed comes once, then closed", LoopbackPeer.SendAndClose("rest"), @"
                local c = open()
                return show(c:receive('*a')) .. '|' .. show(c:receive('*a'))", "rest|nil closed "),
            new("a line drops every carriage return", LoopbackPeer.Hold("a\rb\r\nnext\n"), @"
                local c = open()
                return show(c:receive('*l')) .. '|' .. show(c:receive())", "ab|next"),
            new("a numeric string or fraction reads its whole part", LoopbackPeer.Hold("abcdefgh"), @"
                local c = open()
                return c:receive('3') .. '|' .. c:receive(2.9) .. '|' .. c:receive('2.5')", "abc|de|fg"),
            new("any other pattern is an argument error", LoopbackPeer.Hold(""), @"
                local c = open()
                return fails(function() return c:receive(-1) end) .. '|' ..
                  fails(function() return c:receive('*x') end) .. '|' .. fails(function() return c:receive({}) end)",
                "bad argument #1 to 'receive' (invalid receive pattern)|bad argument #1 to 'receive' (invalid receive pattern)|" +
                "bad argument #1 to 'receive' (invalid receive pattern)"));
    }

    [Fact]
    public void SendReportsAClosedPeerTakesNumbersAndShutdownAndLingerTakeTheirDocumentedValues()
    {
        Run(
            new("a large send to a peer that closed", LoopbackPeer.SendAndClose(""), @"
                local c = open()
                local _, first = c:receive(1)
                local n, err, sent = c:send(string.rep('x', 8 * 1024 * 1024))
                return show(first, n, err, math.type(sent))", "closed nil closed integer"),
            new("numbers go as their text", Echo, @"
                local c = open()
                c:send(42)
                c:send(1.5)
                return c:receive(5)", "421.5"),
            new("nothing to send is an argument error", Echo, @"
                local c = open()
                return fails(function() return c:send(nil) end)", "bad argument #1 to 'send' (string expected, got nil)"),
            new("shutdown takes both, send or receive", Echo, @"
                local c = open()
                return fails(function() return c:shutdown('x') end) .. '|' .. show(c:shutdown('send')) .. '|' ..
                  show(c:receive('*a'))", "bad argument #1 to 'shutdown' (invalid shutdown method)|1|nil closed "),
            new("linger is set from its table and read back as one", Echo, @"
                local c = open()
                local ok = c:setoption('linger', { on = true, timeout = 3 })
                local l = c:getoption('linger')
                return show(ok, l.on, l.timeout)", "1 true 3"));
    }

    [Fact]
    public void ATakenPortIsRefusedAndADroppedServerIsClosed()
    {
        Run(
            new("a second server on a port this process listens on", Echo, @"
                local a = assert(socket.bind('127.0.0.1', 0))
                local _, p = a:getsockname()
                return show(socket.bind('127.0.0.1', p))", "nil address already in use"),
            new("a server the script let go of", Echo, @"
                local function forgotten()
                  local s = assert(socket.bind('127.0.0.1', 0))
                  return select(2, s:getsockname())
                end
                local p = forgotten()
                collectgarbage()
                collectgarbage()
                return show(socket.connect('127.0.0.1', p))", "nil connection refused"));
    }

    [Fact]
    public void ABlockTimeoutBoundsEachWaitAndATotalOneTheWholeCall()
    {
        var trickle = (Func<Socket, Task>)(peer => LoopbackPeer.Send(peer, TimeSpan.FromMilliseconds(100), "0123456789".Select(c => c.ToString()).ToArray()));
        Run(
            new("total", trickle, @"
                local c = open()
                c:settimeout(0.5, 't')
                local data, err, part = c:receive(10)
                return show(data, err, #part > 0 and #part < 10)", "nil timeout true", MinSeconds: 0.45, MaxSeconds: 2),
            new("a block timeout the call finishes within", trickle, @"
                local c = open()
                c:settimeout(3)
                return c:receive(5)", "01234", MaxSeconds: 4),
            new("any other mode is an argument error", Echo, @"
                local c = open()
                return fails(function() return c:settimeout(1, 'x') end)", "bad argument #2 to 'settimeout' (invalid timeout mode)"),
            new("both values are answered", Echo, @"
                local c = open()
                c:settimeout(2)
                c:settimeout(3, 't')
                local b, t = c:gettimeout()
                return show(b, t, socket.tcp():gettimeout())", "2.0 3.0 -1.0 -1.0"));
    }

    [Fact]
    public void SelectSkipsWhatIsNoSocketAndReportsTheSocketsThemselves()
    {
        Run(new Case("mixed sets", LoopbackPeer.Hold("x"), @"
            local c = open()
            -- Once the byte is there, the socket is ready both ways by the time the mixed call looks.
            socket.select({ c }, nil, 1)
            local plain = {}
            local r, w, e = socket.select({ plain, 42, c }, { 'nope', c }, 1)
            return show(#r, r[1] == c, r[c], r[plain], #w, w[1] == c, w[c], e, math.type(socket._SETSIZE))",
            "1 true true nil 1 true true nil integer"));
    }

    [Fact]
    public void FailuresAreTheLibrarysShortTextsOrArgumentErrors()
    {
        Run(
            new("a port out of range", Echo, @"
                return fails(function() return socket.tcp():connect('127.0.0.1', 70000) end)", "bad argument #2 to 'connect' (invalid port)"),
            new("a refused connection", Echo, @"
                local s = assert(socket.bind('127.0.0.1', 0))
                local _, p = s:getsockname()
                s:close()
                return show(socket.tcp():connect('127.0.0.1', p))", "nil connection refused"),
            new("sending on a datagram socket without a peer", Echo, @"
                return fails(function() return socket.udp():send('x') end)", "calling 'send' on bad self (udp{connected} expected)"),
            new("sending on a socket that never connected", Echo, @"
                return fails(function() return socket.tcp():send('x') end)", "calling 'send' on bad self (tcp{client} expected)"),
            new("an unknown option", Echo, @"
                return fails(function() return socket.tcp():setoption('nope', true) end)", "bad argument #1 to 'setoption' (unsupported option `nope')"),
            new("a timeout that is no number", Echo, @"
                return fails(function() return socket.tcp():settimeout('soon') end)", "bad argument #1 to 'settimeout' (number expected, got string)"),
            new("a linger time the system cannot hold", Echo, @"
                local c = open()
                return show(c:setoption('linger', { on = true, timeout = -5 }))", "nil invalid argument"),
            new("waits that are not a number", Echo, @"
                return fails(function() socket.sleep(0 / 0); return socket.select(nil, nil, 0 / 0) end)", "no error"),
            new("dropping the peer of a datagram socket that has none", Echo, @"
                local u = socket.udp()
                local fresh = show(u:setpeername('*'))
                assert(u:setsockname('127.0.0.1', 0))
                return fresh .. '|' .. show(u:setpeername('*'), u.class)", "1|1 udp{unconnected}"),
            new("reading a closed socket", Echo, @"
                local c = open()
                c:close()
                local u = socket.udp()
                u:close()
                return show(c:receive()) .. '|' .. show(u:receive())", "nil closed |nil closed"));
    }

    [Fact]
    public void TheRestOfTheCoreInterfaceIsThere()
    {
        Run(
            new("families", Echo, @"
                return show(socket.tcp4():getfamily(), socket.tcp6():getfamily(), socket.tcp6():getoption('ipv6-v6only'),
                  socket.udp4():getfamily(), socket.udp6():getfamily())", "inet4 inet6 true inet4 inet6"),
            new("connect4, class and printed form", Echo, @"
                local c = assert(socket.connect4('127.0.0.1', port))
                local host, p, family = c:getpeername()
                return show(c.class, tostring(c):match('^tcp{client}: 0x%x+$') ~= nil, host, p == port, family)",
                "tcp{client} true 127.0.0.1 true inet"),
            new("skip, sink, source and the datagram size", Echo, @"
                local c = open()
                local sink = socket.sink('keep-open', c)
                sink('hello')
                sink(nil)
                local src = socket.source('by-length', c, 5)
                return show(socket.skip(1, 'a', 'b', 'c')) .. '|' .. show(src(), src(), socket._DATAGRAMSIZE)", "b c|hello nil 8192"),
            new("name lookup of literal addresses", Echo, @"
                local found = socket.dns.getaddrinfo('127.0.0.1')
                local names = socket.dns.getnameinfo('127.0.0.1')
                return show(#found, found[1].family, found[1].addr, type(names), #names > 0)", "1 inet 127.0.0.1 table true"),
            new("stats, options, descriptor and buffer", LoopbackPeer.Hold("ab\ncd"), @"
                local c = open()
                local line = c:receive()
                local dirty = c:dirty()
                c:send('xyz')
                local r, s, age = c:getstats()
                c:setstats(10, 20)
                local r2, s2 = c:getstats()
                c:setoption('tcp-keepidle', 30)
                c:setoption('keepalive', true)
                local idle, keep = c:getoption('tcp-keepidle'), c:getoption('keepalive')
                local fd = c:getfd()
                c:close()
                return show(line, dirty, r, s, age >= 0, r2, s2, idle, keep, math.type(fd) == 'integer' and fd >= 0, c:getfd())",
                "ab true 5.0 3.0 true 10.0 20.0 30 true true -1"),
            new("datagram peers", Echo, @"
                local a = socket.udp()
                assert(a:setsockname('127.0.0.1', 0))
                a:settimeout(1)
                local ip, p = a:getsockname()
                local b = socket.udp()
                assert(b:setpeername(ip, p))
                local pip, pport = b:getpeername()
                b:send('one')
                local got = a:receive()
                local refused = fails(function() return b:sendto('x', ip, p) end)
                assert(b:setpeername('*'))
                local class = b.class
                b:sendto('two', ip, p)
                local got2 = a:receive()
                b:setoption('broadcast', true)
                return show(pip, pport == p, got, refused, class, got2, b:getoption('broadcast'), b:dirty())",
                "127.0.0.1 true one calling 'sendto' on bad self (udp{unconnected} expected) udp{unconnected} two true false"));
    }

    [Fact]
    public void ASteadyNonBlockingPollAllocatesNothing()
    {
        using var peer = new LoopbackPeer(LoopbackPeer.Hold(""));
        script.Fixture.Lua.DoString(SocketScript.WithPort(@"
            local c = open()
            c:settimeout(0)
            local u = socket.udp()
            assert(u:setsockname('127.0.0.1', 0))
            u:settimeout(0)
            local s = assert(socket.bind('127.0.0.1', 0))
            s:settimeout(0)
            function poll(n)
              for i = 1, n do
                local _, e1 = c:receive(8)
                local _, e2 = c:receive('*l')
                local _, e3 = u:receivefrom()
                local _, e4 = s:accept()
                if e1 ~= 'timeout' or e2 ~= 'timeout' or e3 ~= 'timeout' or e4 ~= 'timeout' then
                  error(table.concat({ tostring(e1), tostring(e2), tostring(e3), tostring(e4) }, ' '))
                end
              end
            end
            poll(100)", peer.Port));
        const int n = 2000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        script.Fixture.Lua.DoString($"poll({n})");
        var perPoll = (GC.GetAllocatedBytesForCurrentThread() - before) / n;
        Assert.True(perPoll < 8, $"{perPoll} bytes each round of four polls");
    }
}
