using System.Diagnostics;

namespace QuartzHaven.Desktop.Tests.Game;

/// <summary>
/// The starter game in the real window, driven by clicks from the window system: packed and served by the
/// real tools, then launched, played, paid and left. Points are window pixels at 1280x720, top left first.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StarterGameTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("qh-game-").FullName;

    public void Dispose() => Directory.Delete(work, true);

    private string Pack()
    {
        using var packer = new GameProcess("qh-pack", Path.Combine(AppContext.BaseDirectory, "game"),
            "--app-version", "6.0.181", "--res-version", "1.0.0", "--package", Path.Combine(work, "package"));
        Assert.True(packer.WaitForExit(120) == 0, packer.Errors);
        return Path.Combine(work, "package");
    }

    [Fact]
    public void Launch_lobby_spin_purchase_back_and_quit_report_no_error()
    {
        var package = Pack();
        Directory.CreateDirectory(Path.Combine(work, "served"));
        var gamePort = GameProcess.FreePort();
        using var server = new GameProcess("qh-server", "--content", Path.Combine(work, "served"),
            "--port", "0", "--game-port", gamePort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--game-data", Path.Combine(work, "accounts"));
        using var game = new GameProcess("quartz-haven", "--package", package, "--data", Path.Combine(work, "data"),
            "--size", "1280x720", "--set", $"game_server=127.0.0.1:{gamePort}");

        var (_, at) = game.WaitFor("showing lobby", seconds: 60);
        at = game.WaitFor("logged in, balance ", at).Index;
        var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[^1];

        Click(window, 360, 480);                 // the first theme card
        at = game.WaitFor("showing slot Aurora", at).Index;
        Click(window, 1140, 660);                // spin
        var (settled, next) = game.WaitFor("spin settled: ", at);
        at = next;
        Assert.Matches(@"^spin settled: won \d+, balance \d+$", settled);

        // The back key leaves for the lobby; a big win's popup, if one came, takes the first press.
        Key(window, "Escape");
        if (!game.Saw("showing lobby", at, 1))
            Key(window, "Escape");
        at = game.WaitFor("showing lobby", at).Index;

        Click(window, 1040, 46);                 // shop
        Thread.Sleep(500);
        Click(window, 350, 480);                 // the first pack's price
        Thread.Sleep(500);
        Click(window, 500, 470);                 // confirm
        var (granted, afterGrant) = game.WaitFor("granted 50000 coins, balance ", at);
        at = afterGrant;

        Key(window, "Escape");                   // the thanks
        Thread.Sleep(400);
        Key(window, "Escape");                   // the shop
        Thread.Sleep(400);
        Key(window, "Escape");                   // the lobby asks before quitting
        Thread.Sleep(500);
        Click(window, 500, 470);                 // quit
        Assert.Equal(0, game.WaitForExit());
        Assert.True(game.Errors.Trim().Length == 0, "errors reported:\n" + game.Errors);
        Assert.Matches(@"^granted 50000 coins, balance \d+$", granted);
    }

    private static void Click(string window, int x, int y) =>
        Xdotool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1");

    private static void Key(string window, string key) => Xdotool("key", "--window", window, key);

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed");
        return output.Trim();
    }
}
