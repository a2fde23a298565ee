using System.Text.RegularExpressions;
using QuartzHaven.Host.Tests.Net;

namespace QuartzHaven.Host.Tests;

/// <summary>
/// Runs every Lua example of the scripting guide. Blocks that start with a file name are the guide's game: they
/// are packed together, and every other block runs in that game's state once it has started.
/// </summary>
public sealed partial class ScriptingGuideTests
{
    private sealed record Block(int Line, string? Module, string Code);

    private static readonly Lazy<List<Block>> Blocks = new(() =>
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "docs", "scripting.md")).Replace("\r\n", "\n");
        var blocks = new List<Block>();
        foreach (Match m in LuaBlock().Matches(text))
        {
            var code = m.Groups[1].Value;
            var line = text.AsSpan(0, m.Groups[1].Index).Count('\n') + 1;
            var module = ModuleLine().Match(code);
            blocks.Add(new Block(line, module.Success ? module.Groups[1].Value : null, code));
        }
        return blocks;
    });

    private static Dictionary<string, string> Game() =>
        Blocks.Value.Where(b => b.Module != null).ToDictionary(b => b.Module!, b => b.Code);

    public static TheoryData<int> Chunks() => new(Blocks.Value.Where(b => b.Module == null).Select(b => b.Line));

    [GeneratedRegex(@"^```lua\n(.*?)^```", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex LuaBlock();

    [GeneratedRegex(@"\A-- (GameRes2?/\S+\.lua)\n")]
    private static partial Regex ModuleLine();

    /// <summary>Starts the guide's game and collects every error the host reports from then on.</summary>
    private static (HostEngine Host, List<string> Errors) StartGame()
    {
        var host = LuaGame.Start(Game());
        var errors = new List<string>();
        LoggerHelper.Instance.RegisterCustomerLoggerError(errors.Add);
        XLuaManager.Instance.Restart();
        XLuaManager.Instance.StartGame();
        host.Frames(2);
        return (host, errors);
    }

    private static List<string> Reported(List<string> errors) => errors.Concat(HostErrors.Drain()).ToList();

    [Fact]
    public void The_guide_has_its_game_modules_and_its_examples()
    {
        Assert.Contains("GameRes/Common/Main.lua", Game().Keys);
        Assert.Contains("GameRes/GameMain.lua", Game().Keys);
        Assert.True(Chunks().Count >= 10);
    }

    [Fact]
    public void The_guides_game_starts_and_its_frame_function_runs_without_errors()
    {
        var (host, errors) = StartGame();
        using (host)
        {
            Assert.True(XLuaManager.Instance.HasGameStart);
            var elapsed = XLuaManager.Instance.GetLuaEnv()!.DoString("return require('Common.Clock').elapsed")[0];
            Assert.True(Convert.ToDouble(elapsed, System.Globalization.CultureInfo.InvariantCulture) > 0);
            Assert.Empty(Reported(errors));
        }
    }

    [Theory]
    [MemberData(nameof(Chunks))]
    public void An_example_of_the_guide_runs_as_written(int line)
    {
        var block = Blocks.Value.Single(b => b.Line == line);
        var (host, errors) = StartGame();
        using (host)
        {
            var lua = XLuaManager.Instance.GetLuaEnv()!;
            lua.DoString(block.Code, "scripting.md:" + line);
            // An example whose work finishes on a later frame clears this flag when it is done; a failure in
            // its callback is reported instead, and ends the wait at once.
            host.Runtime.Until(() =>
            {
                errors.AddRange(HostErrors.Drain());
                return errors.Count > 0 || lua.DoString("return waiting")[0] is not true;
            });
            host.Frames(2);
            Assert.Empty(Reported(errors));
        }
    }
}
