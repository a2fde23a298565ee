using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace QuartzHaven.Scripting.Tests;

/// <summary>
/// Runs tables of socket cases through the real Lua state, each against its own peer on loopback, and compares
/// every case's one-line outcome at once so a failure shows all the differences.
/// </summary>
public sealed class SocketScript : IDisposable
{
    // `fails` keeps an error's text and drops the position only when it is the script's own line, so a check
    // that reports inside the module shows up as a difference.
    public const string Prelude = @"
        local socket = require('socket')
        local port = PORT
        local function fails(f)
          local ok, e = pcall(f)
          if ok then return 'no error' end
          return (tostring(e):gsub('^%[string ""chunk""%]:%d+: ', ''))
        end
        local function open()
          local c = assert(socket.connect('127.0.0.1', port))
          c:settimeout(2)
          return c
        end
        local function show(...)
          local t = table.pack(...)
          for i = 1, t.n do t[i] = tostring(t[i]) end
          return table.concat(t, ' ')
        end
";

    public static readonly Func<Socket, Task> Echo = peer => LoopbackPeer.Echo(peer);

    public LuaFixture Fixture { get; } = new();

    public void Dispose() => Fixture.Dispose();

    /// <summary>
    /// A case: its peer, its Lua (which returns one value) and the outcome wanted; a run that takes less than
    /// <c>MinSeconds</c> or more than <c>MaxSeconds</c> adds its time to the outcome.
    /// </summary>
    public sealed record Case(string Name, Func<Socket, Task> Peer, string Lua, string Expected, double MinSeconds = 0, double MaxSeconds = 5);

    public static string WithPort(string lua, int port) => Prelude.Replace("PORT", port.ToString(CultureInfo.InvariantCulture)) + lua;

    public void Run(params Case[] cases)
    {
        var expected = new List<string>();
        var actual = new List<string>();
        foreach (var c in cases)
        {
            using var peer = new LoopbackPeer(c.Peer);
            var clock = Stopwatch.StartNew();
            string result;
            try
            {
                result = Fixture.Lua.DoString(WithPort(c.Lua, peer.Port)) is [var first, ..] ? first?.ToString() ?? "nil" : "nothing";
            }
            catch (LuaScriptException e)
            {
                result = "raised " + e.Message;
            }
            var seconds = clock.Elapsed.TotalSeconds;
            if (seconds < c.MinSeconds || seconds > c.MaxSeconds)
                result += $" after {seconds:0.00} s";
            expected.Add(c.Name + ": " + c.Expected);
            actual.Add(c.Name + ": " + result);
        }
        // Whole lines in the message: a long outcome is cut short by a plain string comparison.
        var wanted = string.Join('\n', expected);
        var got = string.Join('\n', actual);
        Assert.True(wanted == got, $"wanted:\n{wanted}\ngot:\n{got}");
    }
}
