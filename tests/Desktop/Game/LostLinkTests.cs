using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;
using QuartzHaven.LocalServer.Game;

namespace QuartzHaven.Desktop.Tests.Game;

/// <summary>The starter game packed once by the real packer, as an application package and a published tree.</summary>
public sealed class PackedStarterGame : IDisposable
{
    public PackedStarterGame()
    {
        using var packer = new GameProcess(null, "qh-pack", Path.Combine(AppContext.BaseDirectory, "game"),
            "--app-version", "6.0.181", "--res-version", "1.0.0", "--package", Package,
            "--publish", Path.Combine(Served, "kestrel", "VelvetDrift", "Android5"));
        Assert.True(packer.WaitForExit(120) == 0, packer.Errors);
    }

    public string Work { get; } = Directory.CreateTempSubdirectory("qh-lostlink-").FullName;

    public string Package => Path.Combine(Work, "package");

    public string Served => Path.Combine(Work, "served");

    public void Dispose() => Directory.Delete(Work, true);
}

/// <summary>
/// The starter game's scripts in a headless engine, playing against the real game server through a relay that
/// loses the first spin on its way there or back. Whatever is lost, the spin is paid once: the server's ledger,
/// the game and the balance on the screen agree, and the host's notice dialog covers the outage.
/// </summary>
public sealed class LostLinkTests : IClassFixture<PackedStarterGame>, IDisposable
{
    private readonly PackedStarterGame game;
    private readonly string work = Directory.CreateTempSubdirectory("qh-lostlink-run-").FullName;
    private readonly int contentPort = GameProcess.FreePort();
    private readonly int gamePort = GameProcess.FreePort();
    private readonly List<GameProcess> servers = new();
    private readonly ErrorSink errors = new();

    public LostLinkTests(PackedStarterGame game) => this.game = game;

    public void Dispose()
    {
        foreach (var server in servers)
            server.Dispose();
        Directory.Delete(work, true);
    }

    [Theory]
    [InlineData(SpinCut.RequestLost, 1)]
    [InlineData(SpinCut.AnswerLost, 2)]
    [InlineData(SpinCut.AnswerHeld, 2)]
    public void A_spin_cut_off_by_a_lost_link_is_paid_exactly_once(SpinCut cut, int requestsServed)
    {
        var server = StartServer();
        using var relay = new SpinCutter(gamePort, cut);
        using var engine = StartGame(relay.Port);

        Assert.True(Run(engine, () => Lua<bool>("return require('Game.screens').name == 'lobby' and require('Game.wallet').known"), 60),
            "the lobby never showed a balance");
        PressCard(engine, "Aurora Gems");
        Assert.True(Run(engine, () => Lua<bool>("local s = require('Game.screens').current; return s.reels ~= nil and s.spinButton ~= nil")),
            "the slot never got its rules");
        Lua<bool>("""
            local s = require('Game.screens').current
            settled = 0
            local settle = s.settle
            s.settle = function(...) settled = settled + 1; return settle(...) end
            return true
            """);
        var bet = Lua<long>("local s = require('Game.screens').current; return s.rules.bets[s.bet]");

        Press(engine, "Spin");
        Assert.True(Run(engine, () => relay.HasStruck), "the spin never went out");
        if (cut == SpinCut.AnswerHeld)
        {
            // The answer is lost with the server itself; its ledger is all that remains until it comes back.
            Assert.True(Waiting(() => ServerAccount().Spins.Count == 1), "the server did not record the spin");
            server.Kill();
        }
        Assert.True(Run(engine, NoticeShown), "no notice while the link was down");
        Assert.Equal("Connection lost", NoticeText("BgRoot/BgParent/WinTitle"));
        if (cut == SpinCut.AnswerHeld)
        {
            // A retry asked for while the server is away fails and leaves the notice up.
            Press(engine, "ContentRoot/ButtonTwo/Button", NoticeDialog());
            Assert.True(Run(engine, NoticeShown), "the notice went away while the server was still down");
            server = StartServer();
        }

        Assert.True(Run(engine, () => Lua<long>("return settled") == 1 && !Lua<bool>("return require('Game.screens').current.busy")),
            "the spin was never settled");
        var account = ServerAccount();
        var (won, paidBalance) = Answer(Assert.Single(account.Spins).Value);
        Assert.Equal(1, account.SpinCount);
        Assert.Equal(Ledger.StartingBalance - bet + won, account.Balance);
        Assert.Equal(account.Balance, paidBalance);
        Assert.Equal(requestsServed, relay.SpinsToServer);
        Assert.Equal(1, relay.SpinsToClient);
        Assert.True(Run(engine, () => ShownBalance() == account.Balance), $"the screen shows {ShownBalance()}, the server holds {account.Balance}");
        Assert.False(NoticeShown(), "the notice stayed after the link came back");
        Run(engine, () => false, seconds: 1);
        Assert.Equal(1, Lua<long>("return settled"));
        // Sends into a link whose far end has just gone, and a link that heard nothing for its keep-alive period
        // (the server away behind the relay), are the outage's own reports; nothing else is.
        string[] outage = ["WSOCKET: SendMessage Exception ", "WNetwork SOCKET: Closed .. keepalive time out"];
        var others = errors.Errors.Where(e => !outage.Any(o => e.StartsWith(o, StringComparison.Ordinal))).ToList();
        Assert.True(others.Count == 0, string.Join("\n", others));
        GC.KeepAlive(server);
    }

    private GameProcess StartServer()
    {
        var server = new GameProcess(null, "qh-server", "--content", game.Served, "--port", Text(contentPort),
            "--game-port", Text(gamePort), "--game-data", Path.Combine(work, "accounts"));
        servers.Add(server);
        server.WaitForError("content of ");
        return server;
    }

    private Runtime StartGame(int port)
    {
        var engine = new Runtime(new RuntimeOptions
        {
            PackageDir = game.Package,
            DataDir = Path.Combine(work, "data"),
            LogSink = errors,
            Build = BuildSettings.Defaults with
            {
                ContentServer = $"http://127.0.0.1:{contentPort}/",
                GameServer = "127.0.0.1:" + Text(port),
                LogCollector = $"http://127.0.0.1:{contentPort}/send_qh_log",
            },
        });
        LaunchScene.Build();
        return engine;
    }

    private static bool Run(Runtime engine, Func<bool> done, int seconds = 20) => Frames.StepUntil(engine, done, seconds * 60);

    private static bool Waiting(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (done())
                return true;
            Thread.Sleep(20);
        }
        return false;
    }

    private static T Lua<T>(string chunk)
    {
        // Found, not made: asking the singleton for itself before the launch has made it would make it early.
        var env = SceneObject.FindAnyOfType<XLuaManager>() is { HasGameStart: true } host ? host.GetLuaEnv() : null;
        if (env == null)
            return default!;
        var result = env.DoString(chunk, "test").FirstOrDefault();
        return result is T value ? value : (T)Convert.ChangeType(result ?? default(T)!, typeof(T), CultureInfo.InvariantCulture);
    }

    /// <summary>A press and release through the engine's input queue at the middle of the named object.</summary>
    private static void Press(Runtime engine, string name, SceneObject? under = null)
    {
        var target = under == null ? FindShown(name) : under.Transform.Find(name)?.SceneObject;
        Assert.True(target != null, "nothing named " + name + " on the screen");
        var bounds = ((UiTransform)target.Transform).WorldBounds();
        var middle = new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
        engine.Input.Enqueue(InputEvent.Down(middle.X, middle.Y));
        engine.Input.Enqueue(InputEvent.Up(middle.X, middle.Y));
        engine.Step(1.0 / 60);
    }

    /// <summary>Presses the lobby card whose title reads <paramref name="title"/>; the carousel's cells are reused, so they have no fixed names.</summary>
    private static void PressCard(Runtime engine, string title)
    {
        var label = SceneObject.FindAllOfType<Text>().FirstOrDefault(t => t.text == title && t.SceneObject.ActiveInHierarchy);
        Assert.True(label != null, "no card titled " + title + " on the screen");
        Press(engine, label.Transform.Parent!.SceneObject.Name, label.Transform.Parent.Parent!.SceneObject);
    }

    private static SceneObject? FindShown(string name) =>
        SceneObject.FindAllOfType<UiTransform>().Select(t => t.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    private static SceneObject? NoticeDialog() => SceneObject.FindAnyOfType<UINoticeTip>()?.UIGameObject;

    private static bool NoticeShown() => NoticeDialog() is { ActiveInHierarchy: true };

    private static string? NoticeText(string path) => NoticeDialog()?.Transform.Find(path)?.SceneObject.GetComponent<Text>()?.text;

    /// <summary>The digits that stand in the balance display's window, left to right, read as a number.</summary>
    private static long ShownBalance()
    {
        var display = FindShown("Balance");
        if (display == null)
            return -1;
        var digits = new StringBuilder();
        var texts = display.GetComponentsInChildren<Text>()
            .Where(t => t.SceneObject.ActiveInHierarchy && t.text.Length > 0 && Math.Abs(((UiTransform)t.Transform).AnchoredPosition.Y) < 0.5f)
            .OrderBy(t => ((UiTransform)t.Transform).AnchoredPosition.X);
        foreach (var t in texts)
            digits.Append(t.text.Where(char.IsAsciiDigit).ToArray());
        return long.TryParse(digits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    /// <summary>The one account the server keeps in this test's ledger file.</summary>
    private Account ServerAccount()
    {
        var file = Path.Combine(work, "accounts", "accounts.json");
        if (!File.Exists(file))
            return new Account();
        var accounts = JsonSerializer.Deserialize<Dictionary<string, Account>>(File.ReadAllText(file))!;
        return Assert.Single(accounts).Value;
    }

    /// <summary>The win and balance of a stored spin answer: id (text), win, balance, then stops and wins.</summary>
    private static (long Won, long Balance) Answer(byte[] reply)
    {
        var skip = 2 + BinaryPrimitives.ReadUInt16BigEndian(reply);
        return (BinaryPrimitives.ReadInt64BigEndian(reply.AsSpan(skip)), BinaryPrimitives.ReadInt64BigEndian(reply.AsSpan(skip + 8)));
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private sealed class ErrorSink : ILogSink
    {
        private readonly List<string> errors = new();

        public List<string> Errors
        {
            get
            {
                lock (errors)
                    return errors.ToList();
            }
        }

        public void Write(LogKind kind, string message)
        {
            if (kind is LogKind.Info or LogKind.Warning)
                return;
            lock (errors)
                errors.Add(message);
        }
    }
}
