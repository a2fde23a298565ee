/*
 * Packs a tiny game whose Update script fails on 120 calls, runs it in the real headless program
 * and reads what reaches standard error. The first failure should appear in full and the other 119
 * only as counts in "repeated" lines, which the tests add up. One test lets the script quit by
 * itself, the other ends the program with a signal.
 */
using System.Text.RegularExpressions;

namespace QuartzHaven.Desktop.Tests.Game;

/// <summary>What the program's terminal shows of a script that fails in every frame.</summary>
public sealed partial class ScriptErrorTerminalTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no two runs share a package or data folder.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("qh-terminal-").FullName;

    public void Dispose() => Directory.Delete(work, true);

    /// <summary>
    /// Writes a source tree with the given main script and a GameMain of empty functions, then runs
    /// the packer on it and returns the package folder. A failed packing shows the packer's own
    /// error text.
    /// </summary>
    private string Package(string main = MainScript)
    {
        var source = Path.Combine(work, "source");
        Directory.CreateDirectory(Path.Combine(source, "GameRes", "Common"));
        File.WriteAllText(Path.Combine(source, "GameRes", "Common", "Main.lua"), main);
        File.WriteAllText(Path.Combine(source, "GameRes", "GameMain.lua"), "GameMain = {}\nfunction GameMain.Start() end\nfunction GameMain.OnApplicationQuit() end\n");
        var package = Path.Combine(work, "package");
        using var packer = new GameProcess(null, "qh-pack", source, "--app-version", "6.0.181", "--res-version", "1.0.0", "--package", package);
        Assert.True(packer.WaitForExit(60) == 0, packer.Errors);
        return package;
    }

    // Fails in each of its first frames, then quits, so the terminal has a known number of repeats to count.
    private const string MainScript = """
        local node = Host.Engine.SceneObject('probe')
        function Update() n = (n or 0) + 1; if n <= 120 then node:Spin() elseif n == 121 then Host.Engine.Application.Quit(0) end end
        """;

    /// <summary>
    /// Both scripts spell this number out, so all three must change together.
    /// </summary>
    private const int Failures = 120; // as the script counts

    /// <summary>
    /// Sums over all the count lines, since the repeats may be reported in several portions: 100
    /// and then 19 make 119. Lines that do not match add nothing.
    /// </summary>
    private static int Repeats(string errors) =>
        errors.Split('\n').Select(l => RepeatCount().Match(l)).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The optional "s" lets a single repeat match too.
    /// </summary>
    [GeneratedRegex(@"^  \(repeated (\d+) more times? in [0-9.]+ s: luaUnityUpdate err : ")]
    private static partial Regex RepeatCount();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_error_in_every_frame_is_shown_once_with_the_scripts_stack_and_then_counted(bool verbose)
    {
        var args = new List<string>
        {
            "--headless", "--uncapped", "--frames", "100000", "--package", Package(), "--data", Path.Combine(work, "data"),
            "--set", "debug_resServer=http://127.0.0.1:9/cdn/",
        };
        if (verbose)
            args.Add("--verbose");
        using var game = new GameProcess(null, "quartz-haven", [.. args]);
        // The script's 121st update quits with code 0, and the wait also completes the error text
        // read below.
        Assert.True(game.WaitForExit(60) == 0, game.Errors);

        var lines = game.Errors.Split('\n');
        Assert.Single(lines, l => l.StartsWith("luaUnityUpdate err : Common/Main.lua:2: Engine.SceneObject has no member 'Spin'", StringComparison.Ordinal));
        Assert.Contains("\tCommon/Main.lua:2: in function 'Update'", lines);
        Assert.True(Repeats(game.Errors) == Failures - 1, "the repeats were not all counted: " + game.Errors);
        // The host's frames and the binding's own are for someone debugging the host.
        Assert.Equal(verbose, lines.Any(l => l.StartsWith("   at QuartzHaven.", StringComparison.Ordinal)));
        Assert.Equal(verbose, lines.Any(l => l.Contains("bootstrap.lua", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_repeats_still_due_are_counted_when_a_stop_signal_ends_the_program()
    {
        // This script never quits: after its 120th update it idles, so the program runs until the
        // signal comes.
        const string failsThenIdles = """
            local node = Host.Engine.SceneObject('probe')
            function Update() n = (n or 0) + 1; if n == 120 then print('failed for the last time') end; if n <= 120 then node:Spin() end end
            """;
        using var game = new GameProcess(null, "quartz-haven", "--headless", "--uncapped", "--package", Package(failsThenIdles),
            "--data", Path.Combine(work, "data"), "--set", "debug_resServer=http://127.0.0.1:9/cdn/");
        game.WaitFor("failed for the last time");
        // Well within the second after which the terminal would have written the count by itself.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        // The exit code is not checked here; the wait is needed so that the count written on the
        // way out has been read.
        game.WaitForExit(60);

        Assert.True(Repeats(game.Errors) == Failures - 1, "the repeats were not all counted: " + game.Errors);
    }
}
