/*
 * Feeds error reports to a TerminalLog under a hand-moved clock and reads back what reaches the
 * two writers. Report and Reports raise real Lua errors to get realistic texts, Frames replays
 * them at sixty frames a second, and ErrorLines and Counted take the written output apart. The
 * rule under test is that a repeated error is shown once and then counted, with no repeat lost.
 * xUnit builds a new instance for each test case, so the clock and writers start fresh.
 */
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
        // The exception's StackTrace carries the Lua traceback along with the host's frames, so
        // the joined text has both for the log to separate.
        var e = Assert.Throws<LuaScriptException>(() => lua.GetFunction<Action>("Update")!());
        return "luaUnityUpdate err : " + e.Message + "\n" + e.StackTrace;
    }

    /// <summary>The reports of <paramref name="calls"/> calls of a failing Update, as the frame forwarder logs them.</summary>
    private static List<string> Reports(string script, int calls)
    {
        using var host = new HostEngine();
        using var lua = new LuaEnv();
        lua.DoString(script, "@Common/Main.lua");
        // One environment serves all the calls, so a Lua local such as n keeps counting and each
        // report can differ from the last.
        var update = lua.GetFunction<Action>("Update")!;
        var reports = new List<string>();
        for (var i = 0; i < calls; i++)
        {
            var e = Assert.Throws<LuaScriptException>(update);
            reports.Add("luaUnityUpdate err : " + e.Message + "\n" + e.StackTrace);
        }
        return reports;
    }

    private string[] ErrorLines => errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Adds up the counts in the summary lines. Splitting "  (repeated 9 more times ..." on spaces
    /// without empty entries puts 9 at index 1. The two leading spaces tell a summary from an
    /// error's own text.
    /// </summary>
    private static int Counted(IEnumerable<string> lines) => lines
        .Where(l => l.StartsWith("  (repeated ", StringComparison.Ordinal))
        .Sum(l => int.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Plays n frames: the clock moves, Tick runs, and then the reports are written. Because Tick
    /// comes first, a summary that has fallen due appears before the errors of that frame. Calling
    /// it with no reports simulates quiet time.
    /// </summary>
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
        // 150 frames are 2.5 seconds, enough for two one-second summaries per error. Writing a and
        // b in turn means that comparing with just the previous report would never find a repeat.
        Frames(terminal, 150, a, b);
        var whileRepeating = ErrorLines;
        terminal.Write(LogKind.Info, "printed");
        terminal.Write(LogKind.Info, "printed");
        // 100 quiet frames last about 1.7 seconds, so the remaining counts must come out through
        // Tick alone, without Flush.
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

    [Fact]
    public void A_script_error_whose_numbers_change_every_frame_is_counted_but_the_same_text_on_another_line_is_news()
    {
        // The counter, the table address and the fraction all change per call, so the 120 texts
        // are distinct and exact comparison would fold none of them.
        var counted = Reports("local n = 0\nfunction Update() n = n + 1; error('spin ' .. n .. ' of ' .. tostring({}) .. ' at ' .. n / 4) end", 120);
        var elsewhere = Reports("local n = 0\nfunction Update() n = n + 1\n  error('spin ' .. n .. ' of ' .. tostring({}) .. ' at ' .. n / 4) end", 1)[0];
        Assert.Equal(120, counted.Distinct().Count());
        var terminal = new TerminalLog(output, errors, clock, verbose: false);
        foreach (var report in counted)
            Frames(terminal, 1, report);
        Frames(terminal, 1, elsewhere);
        // The host's own failures are told apart by their numbers.
        Frames(terminal, 1, "Download failed: status 404", "Download failed: status 500");
        terminal.Flush();

        Assert.Equal(2, ErrorLines.Count(l => l.StartsWith("luaUnityUpdate err : ", StringComparison.Ordinal)));
        Assert.Equal(2, ErrorLines.Count(l => l.StartsWith("Download failed: status ", StringComparison.Ordinal)));
        Assert.Single(ErrorLines, l => l.StartsWith("luaUnityUpdate err : Common/Main.lua:2: spin 1 of table: 0x", StringComparison.Ordinal));
        Assert.Single(ErrorLines, l => l.StartsWith("luaUnityUpdate err : Common/Main.lua:3: spin 1 of table: 0x", StringComparison.Ordinal));
        // 120 reports from one script line give 119 repeats; the other reports were written once
        // each and add nothing.
        Assert.Equal(119, Counted(ErrorLines));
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
        // This failure has no Lua part, so its host stack is kept even without verbose.
        const string hostFailure = "a host failure\n   at QuartzHaven.Somewhere.Run()";
        var terminal = new TerminalLog(output, errors, clock, verbose);
        foreach (var report in new[] { failed, broken, hostFailure })
            terminal.Write(LogKind.Error, report);

        if (verbose)
        {
            // Verbose writes the reports untouched, each followed by a line end.
            Assert.Equal(string.Concat(new[] { failed, broken, hostFailure }.Select(r => r + Environment.NewLine)), errors.ToString());
            return;
        }
        // Without verbose, the Lua error keeps its message and script traceback but loses the host
        // frames. The compile error has no traceback to keep, so its message line remains alone.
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
        // Ten frames take about a sixth of a second, too short for a timed summary, so the nine
        // repeats are still pending until Flush writes them.
        Frames(terminal, 10, "the same failure");
        terminal.Flush();
        Assert.Equal(["the same failure", "  (repeated 9 more times in 0.2 s: the same failure)"], ErrorLines);
    }

    [Fact]
    public void A_megabyte_error_raised_every_frame_is_written_in_full_once_and_its_counts_stay_one_short_line()
    {
        var report = Report("function Update() error(string.rep('z', 1 << 20)) end");
        var terminal = new TerminalLog(output, errors, clock, verbose: false);
        // 300 frames are five seconds: one full report of more than 1,048,576 characters and 299
        // repeats. The summaries must quote a shortened message, or each would be a megabyte long
        // too.
        Frames(terminal, 300, report);
        terminal.Flush();

        var counts = ErrorLines.Where(l => l.StartsWith("  (repeated ", StringComparison.Ordinal)).ToList();
        Assert.Equal(299, Counted(counts));
        Assert.All(counts, l => Assert.True(l.Length < 300, $"a count line of {l.Length} characters"));
        Assert.Single(ErrorLines, l => l.Length > 1 << 20);
    }
}
