/*
 * Exercises require from both sides: modules supplied by host searchers, and the vn_struct and
 * socket modules that scripts can load without one. The searcher tests register callbacks on the
 * fixture's state and watch which names arrive and how errors are labelled. The others run one
 * script each and join its results into a single string, so a mismatch shows which step went
 * wrong.
 */
using System.Text;

namespace QuartzHaven.Scripting.Tests;

public sealed class ModuleTests : IDisposable
{
    private readonly LuaFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void RequireAsksTheHostSearchersInOrderAndErrorsNameTheChunk()
    {
        var asked = new List<string>();
        // Returning null passes the name on to the next searcher, which is how Second gets past
        // this one.
        f.Lua.AddSearcher(name =>
        {
            asked.Add(name);
            return name switch
            {
                "Common.Main" => new LuaChunk(Encoding.UTF8.GetBytes("return { value = 41 + 1 }"), "Common/Main.lua"),
                "Broken" => new LuaChunk(Encoding.UTF8.GetBytes("local x = nil\nreturn x.y"), "Broken.lua"),
                "Bad" => new LuaChunk(Encoding.UTF8.GetBytes("return +"), "Bad.lua"),
                _ => null,
            };
        });
        f.Lua.AddSearcher(name => name == "Second" ? new LuaChunk(Encoding.UTF8.GetBytes("return 'second'"), "Second.lua") : null);
        Assert.Equal(42L, f.Eval("return require('Common.Main').value"));
        Assert.Equal("second", f.Lua.Require("Second"));
        Assert.Equal(42L, f.Eval("return require('Common.Main').value"));
        // Common.Main was required twice but asked for once, since a loaded module is answered
        // from Lua's own cache.
        Assert.Single(asked, "Common.Main");
        // Broken compiles and fails when its second line indexes nil, whereas Bad fails to
        // compile; both must name the chunk the searcher gave.
        Assert.StartsWith("Broken.lua:2:", Assert.Throws<LuaScriptException>(() => f.Lua.Require("Broken")).Message);
        Assert.Contains("Bad.lua", Assert.Throws<LuaScriptException>(() => f.Lua.Require("Bad")).Message);
        // Both searchers return null for this name, so the error has to say that no host module
        // was found.
        Assert.Contains("no host module 'Nowhere'", Assert.Throws<LuaScriptException>(() => f.Lua.Require("Nowhere")).Message);
    }

    [Fact]
    public void AModuleNameReachesLuaAsAStringNeverAsCode()
    {
        // Holds a quote, a bracket, a comment mark, a newline, a backslash and a non-ASCII letter,
        // so pasting it into Lua source unescaped would end the literal early or change the text.
        var hostile = "x') os.exit(1) --\"\n\\\u00e9";
        string? seen = null;
        f.Lua.AddSearcher(name =>
        {
            seen = name;
            // require passes the module name to the chunk as its first argument, so returning ...
            // sends the name back through Lua for comparison.
            return new LuaChunk(Encoding.UTF8.GetBytes("return ..."), "m.lua");
        });
        Assert.Equal(hostile, f.Lua.Require(hostile));
        Assert.Equal(hostile, seen);
        Assert.Equal(hostile, f.Eval("return " + LuaEnv.Quote(hostile)));
    }

    [Fact]
    public void VnStructPacksAndUnpacksLikeStringPack()
    {
        // The packed size is 4 for i4, 2 + 2 for the length and text of s2, and 4 for f, 12 in
        // all, so the next position is 13. The format i2i8 measures 10 because no alignment
        // padding is added.
        var result = f.Eval(@"
            local s = require('vn_struct')
            local b = s.pack('>i4s2f', 7, 'hi', 0.5)
            local a, text, x, next = s.unpack('>i4s2f', b)
            return #b .. ':' .. a .. text .. x .. ':' .. next .. ':' .. s.size('<i2i8')");
        Assert.Equal("12:7hi0.5:13:10", result);
    }

    [Fact]
    public void TcpOnLoopbackSendsAndReceivesByPattern()
    {
        // The line read drops \r\n. "world" has no line end, so it comes back as the partial
        // result of a timeout and is consumed. receive(3) then takes abc, and select still reports
        // the socket ready because def is left. The prefix x counts towards the length, so only de
        // is read with it. The f left over joins tail in the read to the end, and after that only
        // closed remains.
        var result = f.Eval(@"
            local socket = require('socket')
            local server = assert(socket.bind('127.0.0.1', 0))
            local _, port = server:getsockname()
            local client = assert(socket.connect('127.0.0.1', port))
            local conn = assert(server:accept())
            local out = {}
            assert(client:send('hello\r\nworld'))
            out[#out + 1] = conn:receive('*l')
            conn:settimeout(0.05)
            local none, err, partial = conn:receive('*l')
            out[#out + 1] = tostring(none) .. err .. partial
            client:send('abcdef')
            out[#out + 1] = conn:receive(3)
            local r = socket.select({ conn }, nil, 1)
            out[#out + 1] = tostring(r[conn])
            out[#out + 1] = conn:receive(3, 'x')
            client:send('tail')
            client:close()
            conn:settimeout(1)
            out[#out + 1] = conn:receive('*a')
            out[#out + 1] = select(2, conn:receive('*l'))
            conn:close()
            server:close()
            return table.concat(out, '|') .. '|' .. tostring(server):match('^[^:]*')");
        Assert.Equal("hello|niltimeoutworld|abc|true|xde|ftail|closed|tcp{server}", result);
    }

    [Fact]
    public void AFailedConnectShortcutReportsTheReasonAndSocketsShowTheirState()
    {
        // Binding to port 0 and closing again yields a port with no listener, so the TCP connect
        // is refused. The UDP socket can still name that port as its peer, because setting a peer
        // sends nothing and only changes its state.
        var result = f.Eval(@"
            local socket = require('socket')
            local server = assert(socket.bind('127.0.0.1', 0))
            local _, port = server:getsockname()
            server:close()
            local refused, cerr = socket.connect('127.0.0.1', port)
            local u = socket.udp()
            local before = tostring(u):match('^[^:]*')
            assert(u:setpeername('127.0.0.1', port))
            local after = tostring(u):match('^[^:]*')
            u:close()
            return tostring(refused) .. ':' .. cerr .. '|' ..
              tostring(server):match('^[^:]*') .. '|' .. before .. '|' .. after");
        Assert.Equal("nil:connection refused|tcp{server}|udp{unconnected}|udp{connected}", result);
    }

    [Fact]
    public void UdpDnsTimeAndTryProtectWork()
    {
        // Only one datagram is sent, so the second receive, with a timeout of 0, returns timeout
        // at once. protect turns a failed try into nil and its message, but an ordinary error
        // passes through it and reaches the outer pcall.
        var result = f.Eval(@"
            local socket = require('socket.core')
            local a, b = socket.udp(), socket.udp()
            assert(a:setsockname('127.0.0.1', 0))
            local ip, port = a:getsockname()
            a:settimeout(1)
            assert(b:sendto('ping', ip, port))
            local data, from = a:receivefrom()
            a:settimeout(0)
            local none, err = a:receive()
            a:close() b:close()
            local t0 = socket.gettime()
            socket.sleep(0.01)
            local safe = socket.protect(function(x) return socket.try(x, 'failed') end)
            local v1 = safe(5)
            local v2, e2 = safe(nil)
            local ok, other = pcall(socket.protect(function() error('plain') end))
            return data .. from .. tostring(none) .. err .. ':' .. tostring(t0 > 1.7e9) .. ':' ..
              socket.dns.toip('localhost') .. ':' .. v1 .. tostring(v2) .. e2 .. ':' .. tostring(ok) .. tostring(other:find('plain') ~= nil)");
        Assert.Equal("ping127.0.0.1niltimeout:true:127.0.0.1:5nilfailed:falsetrue", result);
        // The time follows the engine's clock, so it moves as frames step.
        var before = (double)f.Eval("return require('socket').gettime()")!;
        f.Runtime.Step(2.0);
        // Compared to three decimals, since the difference of two large doubles is not exact.
        Assert.Equal(2.0, (double)f.Eval("return require('socket').gettime()")! - before, 3);
    }
}
