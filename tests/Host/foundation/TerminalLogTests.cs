using QuartzHaven.Engine;
using QuartzHaven.Scripting;

namespace QuartzHaven.Host.Tests;

public sealed class TerminalLogTests
{
    private readonly ManualClock clock = new();
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    /// <summary>A report as the frame forwarder logs it, from a real script error raised through the binding.</summary>
    private static string Report(string script)
    {
        using var host = new HostEngine();
        using var lua = new LuaEnv();
        lua.DoString(script, "@Common/Main.lua");
        var e = Assert.Throws<LuaScriptException>(() => lua.GetFunction<Action>("Update")!());
        return "luaUnityUpdate err : " + e.Message + "\n" + e.StackTrace;
    }

    private string[] ErrorLines => errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    private static int Counted(IEnumerable<string> lines) => lines
        .Where(l => l.StartsWith("  (repeated ", StringComparison.Ordinal))
        .Sum(l => int.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture));

    private void Frames(TerminalLog terminal, int n, params string[] reports)
    {
        for (var i = 0; i < n; i++)
        {
            clock.Advance(1.0 / 60);
            terminal.Tick();
            foreach (var report in reports)
                terminal.Write(LogKind.Error, report);
        }
    }

    [Fact]
    public void Errors_that_repeat_every_frame_are_shown_once_each_and_counted_every_second_even_when_they_alternate()
    {
        var a = Report("local node = Host.Engine.SceneObject('x')\nfunction Update() node:Spin() end");
        var b = Report("function Update() error('late update broke') end");
        var terminal = new TerminalLog(output, errors, clock, verbose: false);
        Frames(terminal, 150, a, b);
        var whileRepeating = ErrorLines;
        terminal.Write(LogKind.Info, "printed");
        terminal.Write(LogKind.Info, "printed");
        Frames(terminal, 100);

        Assert.Single(whileRepeating, l => l.StartsWith("luaUnityUpdate err : Common/Main.lua:2: Engine.SceneObject has no member 'Spin'", StringComparison.Ordinal));
        Assert.Single(whileRepeating, l => l.StartsWith("luaUnityUpdate err : Common/Main.lua:1: late update broke", StringComparison.Ordinal));
        Assert.Equal(2, whileRepeating.Count(l => l.StartsWith("  (repeated ", StringComparison.Ordinal) && l.EndsWith("in 1.0 s: luaUnityUpdate err : Common/Main.lua:2: Engine.SceneObject has no member 'Spin')", StringComparison.Ordinal)));
        // Every repeat is accounted for once the errors stop, and a plain print is never folded.
        Assert.Equal(2 * 149, Counted(ErrorLines));
        Assert.Equal(["printed", "printed"], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));

        // After a quiet second the same error is news again.
        Frames(terminal, 1, a);
        Assert.Equal(2, ErrorLines.Count(l => l.StartsWith("luaUnityUpdate err : Common/Main.lua:2:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lua_error_shows_the_scripts_stack_and_keeps_the_hosts_for_verbose(bool verbose)
    {
        var failed = Report("local node = Host.Engine.SceneObject('x')\nfunction Update() node:Spin() end");
        string broken;
        using (var lua = new LuaEnv())
        {
            // The safe runner's form, for a chunk that does not compile and so has no Lua stack.
            var e = Assert.Throws<LuaScriptException>(() => lua.DoString("x = = 1"));
            broken = "Lua exception : " + e.Message + "\n " + e.StackTrace;
        }
        const string hostFailure = "a host failure\n   at QuartzHaven.Somewhere.Run()";
        var terminal = new TerminalLog(output, errors, clock, verbose);
        foreach (var report in new[] { failed, broken, hostFailure })
            terminal.Write(LogKind.Error, report);

        if (verbose)
        {
            Assert.Equal(string.Concat(new[] { failed, broken, hostFailure }.Select(r => r + Environment.NewLine)), errors.ToString());
            return;
        }
        Assert.Equal(
            ["luaUnityUpdate err : Common/Main.lua:2: Engine.SceneObject has no member 'Spin'", "stack traceback:", "\tCommon/Main.lua:2: in function 'Update'",
             "Lua exception : [string \"chunk\"]:1: unexpected symbol near '='",
             "a host failure", "   at QuartzHaven.Somewhere.Run()"],
            ErrorLines);
    }

    [Fact]
    public void Pending_counts_are_written_when_the_program_ends()
    {
        var terminal = new TerminalLog(output, errors, clock, verbose: false);
        Frames(terminal, 10, "the same failure");
        terminal.Flush();
        Assert.Equal(["the same failure", "  (repeated 9 more times in 0.2 s: the same failure)"], ErrorLines);
    }
}
