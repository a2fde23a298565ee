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

    /// <summary>Packs the game into a package and publishes it where the client looks for its versions.</summary>
    private (string Package, string Served) Pack()
    {
        var served = Path.Combine(work, "served");
        using var packer = new GameProcess(null, "qh-pack", Path.Combine(AppContext.BaseDirectory, "game"),
            "--app-version", "6.0.181", "--res-version", "1.0.0", "--package", Path.Combine(work, "package"),
            "--publish", Path.Combine(served, "kestrel", "VelvetDrift", "Android5"));
        Assert.True(packer.WaitForExit(120) == 0, packer.Errors);
        // The iOS stand-in looks for its versions beside the Android ones.
        var versions = Path.Combine(served, "kestrel", "VelvetDrift");
        foreach (var file in Directory.GetFiles(Path.Combine(versions, "Android5"), "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(versions, "iOS5", Path.GetRelativePath(Path.Combine(versions, "Android5"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return (Path.Combine(work, "package"), served);
    }

    /// <summary>
    /// The program's files beside build settings that name this test's servers: the settings file is read from
    /// the program's own folder, which the other tests share.
    /// </summary>
    private string Program(int contentPort, int gamePort)
    {
        var folder = Path.Combine(work, "program");
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(AppContext.BaseDirectory))
            Directory.CreateSymbolicLink(Path.Combine(folder, Path.GetFileName(dir)), dir);
        File.WriteAllText(Path.Combine(folder, "quartz-haven.settings.json"), $$"""
            { "contentServer": "http://127.0.0.1:{{contentPort}}/", "gameServer": "127.0.0.1:{{gamePort}}",
              "logCollector": "http://127.0.0.1:{{contentPort}}/send_qh_log" }
            """);
        Launch.SignedProgram.Trust(folder);
        return folder;
    }

    /// <summary>
    /// The local server and the program in a window, on the packed starter game, once the lobby shows and the
    /// player is logged in: the window's id and where the program's output stood then. Disposing it ends both.
    /// </summary>
    private sealed class InLobby : IDisposable
    {
        public GameProcess Server { get; }
        public GameProcess Game { get; }
        public string Window { get; }
        public int At { get; }

        public InLobby(StarterGameTests test, string[] options)
        {
            var (package, served) = test.Pack();
            var (contentPort, gamePort) = (GameProcess.FreePort(), GameProcess.FreePort());
            Server = new GameProcess(null, "qh-server", "--content", served, "--port", Text(contentPort),
                "--game-port", Text(gamePort), "--game-data", Path.Combine(test.work, "accounts"));
            try
            {
                Server.WaitForError("game port listening");
                Game = new GameProcess(test.Program(contentPort, gamePort), "quartz-haven",
                    ["--package", package, "--data", Path.Combine(test.work, "data"), .. options]);
                At = Game.WaitFor("showing lobby", seconds: 60).Index;
                At = Game.WaitFor("logged in, balance ", At).Index;
                Window = Xdotool("search", "--sync", "--onlyvisible", "--pid", Game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[^1];
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            Game?.Dispose();
            Server.Dispose();
        }
    }

    [Fact]
    public void Launch_lobby_spin_purchase_back_and_quit_report_no_error()
    {
        using var lobby = new InLobby(this, ["--size", "1280x720"]);
        var (game, window, at) = (lobby.Game, lobby.Window, lobby.At);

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
        Click(window, 465, 510);                 // the store sheet's "Buy"
        var (granted, afterGrant) = game.WaitFor("granted 50000 coins, balance ", at);
        at = game.WaitFor("purchase confirmed: coins_small", afterGrant).Index;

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

    [Fact]
    public void A_tall_phone_that_turns_to_landscape_gets_its_whole_size_and_every_control_on_screen()
    {
        // Taller than the screen, so the window first opens shrunk to fit; the game then turns it.
        using var lobby = new InLobby(this, ["--platform", "ios", "--size", "720x1280"]);
        var window = lobby.Window;

        var screen = Xdotool("getdisplaygeometry").Split(' ').Select(int.Parse).ToArray();
        var seen = SettledGeometry(window);
        Assert.InRange(seen.X, 0, screen[0] - seen.Width);
        Assert.InRange(seen.Y, 0, screen[1] - seen.Height);
        // The turned 1280x720 device fits the test's screen, so nothing of it is scaled away.
        if (screen[0] >= 1280 && screen[1] >= 720)
            Assert.Equal((1280, 720), (seen.Width, seen.Height));
    }

    /// <summary>The window's place and size once the window system has applied the last change.</summary>
    private static (int X, int Y, int Width, int Height) SettledGeometry(string window)
    {
        (int, int, int, int) last = default;
        for (var i = 0; i < 100; i++)
        {
            var values = Xdotool("getwindowgeometry", "--shell", window).Split('\n').Select(l => l.Split('='))
                .ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
            var now = (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
            if (now == last)
                return now;
            last = now;
            Thread.Sleep(100);
        }
        return last;
    }

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
