using Case = QuartzHaven.Scripting.Tests.SocketScript.Case;

namespace QuartzHaven.Scripting.Tests;

/// <summary>Datagram sockets' peers, errors and multicast groups, from Lua over loopback.</summary>
public sealed class SocketDatagramTests : IDisposable
{
    private readonly SocketScript script = new();

    public void Dispose() => script.Dispose();

    [Fact]
    public void APeerCanBeDroppedAndTakenAgainAndAClosedOneIsReported()
    {
        script.Run(
            new Case("connect, drop, connect again", SocketScript.Echo, @"
                local a = socket.udp()
                assert(a:setsockname('127.0.0.1', 0))
                a:settimeout(1)
                local ip, p = a:getsockname()
                local b = socket.udp()
                assert(b:setpeername(ip, p))
                assert(b:setpeername('*'))
                local again = show(b:setpeername(ip, p))
                b:send('back')
                local pip, pp = b:getpeername()
                return show(again, b.class, a:receive(), pip, pp == p)", "1 udp{connected} back 127.0.0.1 true"),
            new Case("a peer whose port is closed", SocketScript.Echo, @"
                local gone = socket.udp()
                assert(gone:setsockname('127.0.0.1', 0))
                local ip, p = gone:getsockname()
                gone:close()
                local u = socket.udp()
                u:settimeout(1)
                assert(u:setpeername(ip, p))
                u:send('x')
                return show(u:receive())", "nil connection refused"));
    }

    [Fact]
    public void AGroupIsJoinedAndLeftAndTheSendingInterfaceReadsBack()
    {
        script.Run(new Case("a group on the loopback interface", SocketScript.Echo, @"
            local group = { multiaddr = '239.255.20.2', interface = '127.0.0.1' }
            local r = socket.udp()
            assert(r:setsockname('*', 0))
            local _, p = r:getsockname()
            r:settimeout(1)
            local join = show(r:setoption('ip-add-membership', group))
            local s = socket.udp()
            local set = show(s:setoption('ip-multicast-if', '127.0.0.1'))
            local before = s:getoption('ip-multicast-if')
            s:sendto('hello', '239.255.20.2', p)
            local got = show(r:receive())
            local drop = show(r:setoption('ip-drop-membership', group))
            r:settimeout(0.2)
            s:sendto('late', '239.255.20.2', p)
            local after = show(r:receive())
            local bad = fails(function() return r:setoption('ip-add-membership', { multiaddr = 'nope', interface = '*' }) end)
            local bad2 = fails(function() return s:setoption('ip-multicast-if', 'nope') end)
            return show(join, set, before, got, drop, after, s:getoption('ip-multicast-if')) .. '|' .. bad .. '|' .. bad2",
            "1 1 127.0.0.1 hello 1 nil timeout 127.0.0.1|bad argument #2 to 'setoption' (invalid 'multiaddr' address)|" +
            "bad argument #2 to 'setoption' (invalid address)"));
    }
}
