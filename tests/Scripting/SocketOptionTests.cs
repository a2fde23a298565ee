using Case = QuartzHaven.Scripting.Tests.SocketScript.Case;

namespace QuartzHaven.Scripting.Tests;

/// <summary>Socket options as a fresh socket has them and as a script's settings leave them.</summary>
public sealed class SocketOptionTests : IDisposable
{
    private readonly SocketScript script = new();

    public void Dispose() => script.Dispose();

    [Fact]
    public void AFreshSocketReadsTheSystemsDefaultsUntilAScriptSetsThem()
    {
        script.Run(
            new Case("fresh sockets of each kind", SocketScript.Echo, @"
                local fresh, four, c = socket.tcp(), socket.tcp4(), open()
                local l = fresh:getoption('linger')
                return show(fresh:getoption('tcp-nodelay'), four:getoption('tcp-nodelay'), c:getoption('tcp-nodelay'),
                  fresh:getoption('keepalive'), l.on, l.timeout, socket.udp():getoption('broadcast'))",
                "false false false false false 0 false"),
            new Case("set before the socket has a family", SocketScript.Echo, @"
                local c = socket.tcp()
                c:setoption('tcp-nodelay', true)
                local early = c:getoption('tcp-nodelay')
                assert(c:connect('127.0.0.1', port))
                return show(early, c:getoption('tcp-nodelay'))", "true true"));
    }
}
