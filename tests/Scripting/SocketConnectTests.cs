/*
 * Runs Lua socket scripts over loopback and compares the text each one returns with the text
 * written in its Case. The scripts bind to port 0 and read the chosen port back, so they don't
 * depend on a fixed port being free. One test follows connects from the first call to success or
 * refusal, the other covers renamed calls, limits and descriptor changes. The expected strings
 * include nils, error texts and class names, so the exact results count and not just success.
 */
using Case = QuartzHaven.Scripting.Tests.SocketScript.Case;

namespace QuartzHaven.Scripting.Tests;

/// <summary>Connecting and serving as scripts written for the usual Lua socket library do it, non-blocking included.</summary>
public sealed class SocketConnectTests : IDisposable
{
    private readonly SocketScript script = new();

    public void Dispose() => script.Dispose();

    /// <summary>
    /// The refused cases get their port by binding and closing a server, so nothing listens there.
    /// A refusal is told once, by whichever call comes first: receive adds an empty partial text,
    /// send adds 0, and a connect after either answers closed. With a timeout of 2 the first
    /// connect itself waits and reports the refusal.
    /// </summary>
    [Fact]
    public void ANonBlockingConnectLeavesAClientThatConnectsOnceTheSystemSaysSo()
    {
        // In the first case a timeout of 0 makes connect return timeout while the object already
        // has the client class. select with the socket in its write list then waits until the
        // connection is made, so #w is 1. send returns 5, the length of ping and its newline, and
        // a repeated connect now returns 1. The server can accept this late because the system
        // completes the connection while it waits in the listen queue.
        script.Run(
            new Case("to a server", SocketScript.Echo, @"
                local s = assert(socket.bind('127.0.0.1', 0))
                local _, p = s:getsockname()
                local c = socket.tcp()
                c:settimeout(0)
                local first = show(c:connect('127.0.0.1', p))
                local class = c.class
                local _, w = socket.select(nil, { c }, 2)
                local sent = show(c:send('ping\n'))
                local again = show(c:connect('127.0.0.1', p))
                s:settimeout(2)
                local peer = assert(s:accept())
                peer:settimeout(2)
                local host, pp = c:getpeername()
                local r = show(first, class, #w, sent, again, peer:receive(), host, pp == p)
                c:close()
                peer:close()
                s:close()
                return r", "nil timeout tcp{client} 1 5 1 ping 127.0.0.1 true"),
            new Case("to a closed port", SocketScript.Echo, @"
                local s = assert(socket.bind('127.0.0.1', 0))
                local _, p = s:getsockname()
                s:close()
                local c = socket.tcp()
                c:settimeout(0)
                local first = show(c:connect('127.0.0.1', p))
                socket.select(nil, { c }, 2)
                return first .. '|' .. show(c:connect('127.0.0.1', p)) .. '|' .. c.class",
                "nil timeout|nil connection refused|tcp{client}"),
            new Case("to a closed port, a read and a send telling first", SocketScript.Echo, @"
                local s = assert(socket.bind('127.0.0.1', 0))
                local _, p = s:getsockname()
                s:close()
                local r = {}
                for _, tell in ipairs({ function(c) return c:receive() end, function(c) return c:send('x') end }) do
                  local c = socket.tcp()
                  c:settimeout(0)
                  c:connect('127.0.0.1', p)
                  socket.select({ c }, { c }, 2)
                  r[#r + 1] = show(tell(c)) .. ' then ' .. show(c:connect('127.0.0.1', p))
                  c:close()
                end
                return table.concat(r, '|')", "nil connection refused  then nil closed|nil connection refused 0 then nil closed"),
            new Case("a waiting connect to a closed port", SocketScript.Echo, @"
                local s = assert(socket.bind('127.0.0.1', 0))
                local _, p = s:getsockname()
                s:close()
                local c = socket.tcp()
                c:settimeout(2)
                return show(c:connect('127.0.0.1', p)) .. '|' .. c.class", "nil connection refused|tcp{client}"));
    }

    /// <summary>
    /// These are the edges that scripts meet outside the usual connect and receive. Reading zero
    /// bytes from a closed socket must still say closed, with an empty partial text that leaves the
    /// trailing space in the expected string.
    /// </summary>
    [Fact]
    public void TheLibrarysOtherCallsAnswerWithItsShortTextsAndNeverAFrameworkMessage()
    {
        // One socket more than _SETSIZE must raise the error, while exactly _SETSIZE is accepted
        // and all 1024 idle UDP sockets are writable at once, even with a timeout of 0. In the
        // last case d takes over the descriptor of a socket that never listened, so accept answers
        // invalid argument. An object whose descriptor was set to -1 has nothing to accept on and
        // answers closed.
        script.Run(
            new Case("setsockname and setpeername name bind and connect", SocketScript.Echo, @"
                local s = socket.tcp()
                assert(s:setsockname('127.0.0.1', 0))
                assert(s:listen())
                local _, p = s:getsockname()
                local c = socket.tcp()
                local r = show(c:setpeername('127.0.0.1', p), c.class, s.class)
                c:close()
                s:close()
                return r", "1 tcp{client} tcp{server}"),
            new Case("an empty read of a socket closed here", SocketScript.Echo, @"
                local c = open()
                c:close()
                return show(c:receive(0))", "nil closed "),
            new Case("select over more sockets than it takes", SocketScript.Echo, @"
                local many = {}
                for i = 1, socket._SETSIZE + 1 do many[i] = socket.udp4() end
                local over = fails(function() return socket.select(many, nil, 0) end)
                local _, w = socket.select(nil, { table.unpack(many, 1, socket._SETSIZE) }, 0)
                for _, u in ipairs(many) do u:close() end
                return over .. '|' .. #w", "bad argument #1 to 'select' (too many sockets)|1024"),
            new Case("accept on a descriptor that does not listen", SocketScript.Echo, @"
                local d = assert(socket.bind('127.0.0.1', 0))
                local c = socket.tcp4()
                d:setfd(c:getfd())
                d:settimeout(1)
                local r = show(d:accept())
                -- Both objects hold the one descriptor now; only one may close it.
                d:setfd(-1)
                c:close()
                local gone = assert(socket.bind('127.0.0.1', 0))
                gone:setfd(-1)
                return r .. '|' .. show(gone:accept())", "nil invalid argument|nil closed"));
    }
}
