/*
 * Tests of the game-server connections from a script's side, against a LoopbackServer on this
 * machine. A chunk creates a link through NetworkManager, sets its handlers and connects; the test
 * then steps frames until the handlers have recorded the expected events in Lua globals. Those
 * globals carry the state from one DoString to the next. Each connection is handed back with
 * DisposeSocket before the Lua state and the server are disposed.
 */
using System.Text.RegularExpressions;
using QuartzHaven.Engine;
using QuartzHaven.Host.Tests.Net;
using QuartzHaven.Scripting;

namespace QuartzHaven.Host.Tests;

/// <summary>The game-server connections, driven the way a script drives them.</summary>
public sealed class NetworkFromLuaTests
{
    /// <summary>
    /// Makes a Lua state with the engine, the services and the assembly of LoggerHelper in reach.
    /// The caller disposes it.
    /// </summary>
    private static LuaEnv Lua() => new(new LuaOptions
    {
        Assemblies = [typeof(Runtime).Assembly, typeof(Services.ServiceRegistry).Assembly, typeof(LoggerHelper).Assembly],
    });

    /// <summary>
    /// Both kinds of connection must behave alike for a script, so the same chunk runs with either
    /// creating method.
    /// </summary>
    [Theory]
    [InlineData("CreateConnection")]
    [InlineData("CreateWNet")]
    public void A_script_connects_sends_a_frame_and_receives_the_reply(string create)
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        using var lua = Lua();
        // "link" and "events" are globals on purpose, as later chunks use them. The doubled dollar
        // sign makes only double braces insert C# values, so Lua's own braces stay as they are.
        lua.DoString($$"""
            local net = Host.Vorn.NetworkManager.Instance
            link = net:{{create}}(1024, 65536)
            events = {}
            link.OnConnect = function(sender, code, text) events[#events + 1] = "connect " .. code end
            link.ReceivePkgHandle = function(payload) events[#events + 1] = "got " .. Host.bytes(payload) end
            link:SetHostPort("127.0.0.1", {{server.Port}})
            link:Connect()
            """, "net.lua");
        // Lua integers arrive as long, hence the cast.
        host.Runtime.Until(() => (long)lua.DoString("return #events")[0]! >= 1);
        lua.DoString("""link:SendMessage(string.pack(">s4", "hello"))""");
        // The format ">s4" puts a 4-byte big-endian length before the text: 4 + 5 = 9 bytes, with
        // "hello" starting at offset 4.
        var sent = server.Read(9);
        Assert.Equal("hello", System.Text.Encoding.ASCII.GetString(sent, 4, 5));
        // The reply is framed in the same way, with length 3 and then "abc". The handler gets the
        // payload without the four length bytes, so it records "got abc".
        server.Send([0, 0, 0, 3, (byte)'a', (byte)'b', (byte)'c']);
        host.Runtime.Until(() => (long)lua.DoString("return #events")[0]! >= 2);
        Assert.Equal(["connect 0", "got abc"], lua.DoString("return events[1], events[2]").Cast<string>());
        lua.DoString("Host.Vorn.NetworkManager.Instance:DisposeSocket(link)");
    }

    [Fact]
    public void A_stopped_threaded_connection_says_it_is_closed_and_connects_again()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        using var lua = Lua();
        // state() is evaluated inside each handler, so the events record what the link says of
        // itself at the moment of the callback, not at the time of the check.
        lua.DoString($$"""
            link = Host.Vorn.NetworkManager.Instance:CreateConnection(1024, 65536)
            events = {}
            local function state() return tostring(link.Status) .. " " .. tostring(link:IsConnect()) .. " " .. tostring(link.ClientSocket) end
            link.OnConnect = function(_, code) events[#events + 1] = "connect " .. code .. " " .. state() end
            link.OnClosed = function(_, code, text) events[#events + 1] = "closed " .. code .. " " .. text .. " " .. state() end
            link:SetHostPort("127.0.0.1", {{server.Port}})
            link:Connect()
            """, "net.lua");
        host.Runtime.Until(() => (long)lua.DoString("return #events")[0]! >= 1);
        // The close is reported through OnClosed on a later frame, so the test waits for the
        // second event.
        lua.DoString("link:StopAllThread()");
        host.Runtime.Until(() => (long)lua.DoString("return #events")[0]! >= 2);
        // The link still reads as closed after the callback has returned.
        Assert.Equal([0L, false], lua.DoString("return link.Status, link:IsConnect()"));
        // The same link is used again without setting the host, port or handlers anew; they must
        // survive the stop.
        lua.DoString("link:Connect()");
        host.Runtime.Until(() => (long)lua.DoString("return #events")[0]! >= 3);
        // Status is 3 while connected and 0 once closed. The socket's text is not predictable, so
        // the pattern cuts whatever follows the last "true"; the closed event ends in "nil" and is
        // left alone.
        Assert.Equal(["connect 0 3 true", "closed 0 thread end 0 false nil", "connect 0 3 true"],
            lua.DoString("return events[1], events[2], events[3]").Select(e => Regex.Replace((string)e!, @"true \S+$", "true")));
        lua.DoString("Host.Vorn.NetworkManager.Instance:DisposeSocket(link)");
    }

    [Fact]
    public void Sends_that_fail_on_a_reset_callback_connection_log_nothing_until_it_closes()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        using var lua = Lua();
        // "closed" starts as an empty string and is replaced by the code and text, so any other
        // value means that OnClosed has run.
        lua.DoString($$"""
            link = Host.Vorn.NetworkManager.Instance:CreateWNet(1024, 65536)
            connected, closed = false, ""
            link.OnConnect = function() connected = true end
            link.OnClosed = function(_, code, text) closed = code .. " " .. text end
            link:SetHostPort("127.0.0.1", {{server.Port}})
            link:Connect()
            """, "net.lua");
        host.Runtime.Until(() => lua.DoString("return connected")[0] is true);
        // The server drops the connection with a reset. The frames that follow count 0.25 s each,
        // so that the keepalive limit is reached in fewer steps.
        server.Reset();
        // The script goes on sending while the connection still counts as connected; every send fails.
        host.Runtime.Until(() => lua.DoString("link:SendMessage(string.rep('x', 65536)) return closed")[0] is not "", frame: 0.25);
        // The reset reaches whichever call looks first: a failed send takes it and the receive then reads the end
        // of the stream, or the receive fails and the heartbeat closes. Either way the sends failed in silence.
        Assert.Contains(lua.DoString("return closed")[0], new object[] { "-2 keepalive time out", "-3 server maybe disconnected" });
        // Many sends fail during the wait, and logging each one would flood the log; none may
        // leave its exception text in the sink.
        Assert.DoesNotContain(host.Sink.Texts, t => t.Contains("SendMessage Exception", StringComparison.Ordinal));
        lua.DoString("Host.Vorn.NetworkManager.Instance:DisposeSocket(link)");
    }

    [Fact]
    public void Scripts_build_messages_in_pooled_buffers()
    {
        using var host = new HostEngine();
        using var lua = Lua();
        // The bytes are copied out before RecycleStream, because from then on the buffer belongs
        // to the pool and may be handed to someone else. Host.bytes gives a Lua string, so #
        // counts bytes.
        var bytes = lua.DoString("""
            local pool = Host.CustomDataStruct.StreamBufferPool
            local buffer = pool.GetStream(64, true, true)
            buffer.binaryWriter:Write(7)
            local copy = Host.bytes(buffer:ToArray())
            pool.RecycleStream(buffer)
            return #copy
            """);
        // The width in which the 7 is written depends on the overload that the Lua call picks, so
        // the test asks only for at least 4 bytes.
        Assert.True((long)bytes[0]! >= 4);
    }
}
