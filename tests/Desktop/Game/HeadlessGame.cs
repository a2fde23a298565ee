using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;
using QuartzHaven.LocalServer.Game;

namespace QuartzHaven.Desktop.Tests.Game;

/// <summary>
/// The packed starter game's scripts in a headless engine against the real game server: the servers this test
/// starts, one data folder that outlives an engine (so a second engine is the game started again), and the
/// reads and presses a test makes on the screen.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly PackedStarterGame game;
    private readonly List<GameProcess> servers = new();

    public HeadlessGame(PackedStarterGame game) => this.game = game;

    public string Work { get; } = Directory.CreateTempSubdirectory("qh-headless-run-").FullName;

    public int ContentPort { get; } = GameProcess.FreePort();

    public int GamePort { get; } = GameProcess.FreePort();

    public ErrorSink Errors { get; } = new();

    public void Dispose()
    {
        foreach (var server in servers)
            server.Dispose();
        Directory.Delete(Work, true);
    }

    public GameProcess StartServer()
    {
        var server = new GameProcess(null, "qh-server", "--content", game.Served, "--port", Text(ContentPort),
            "--game-port", Text(GamePort), "--game-data", Path.Combine(Work, "accounts"));
        servers.Add(server);
        server.WaitForError("content of ");
        return server;
    }

    /// <summary>A new engine on the launch scene, talking to the game server at <paramref name="port"/> (the server's own by default).</summary>
    public Runtime StartGame(int? port = null, int width = 1280, int height = 720)
    {
        var engine = new Runtime(new RuntimeOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            PackageDir = game.Package,
            DataDir = Path.Combine(Work, "data"),
            LogSink = Errors,
            Build = BuildSettings.Defaults with
            {
                ContentServer = $"http://127.0.0.1:{ContentPort}/",
                GameServer = "127.0.0.1:" + Text(port ?? GamePort),
                LogCollector = $"http://127.0.0.1:{ContentPort}/send_qh_log",
            },
        });
        LaunchScene.Build();
        return engine;
    }

    /// <summary>Steps frames at the real pace until <paramref name="done"/>.</summary>
    public static bool Run(Runtime engine, Func<bool> done, int seconds = 20) => Frames.StepUntil(engine, done, seconds * 60);

    /// <summary>Waits in real time, without stepping the engine.</summary>
    public static bool Waiting(Func<bool> done)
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

    /// <summary>Runs a chunk in the game's script state and converts its first result; the default before the game has started.</summary>
    public static T Lua<T>(string chunk)
    {
        // Found, not made: asking the singleton for itself before the launch has made it would make it early.
        var env = SceneObject.FindAnyOfType<XLuaManager>() is { HasGameStart: true } host ? host.GetLuaEnv() : null;
        if (env == null)
            return default!;
        var result = env.DoString(chunk, "test").FirstOrDefault();
        return result is T value ? value : (T)Convert.ChangeType(result ?? default(T)!, typeof(T), CultureInfo.InvariantCulture);
    }

    /// <summary>True once the lobby shows a balance the server stated.</summary>
    public static bool InLobby() => Lua<bool>("return require('Game.screens').name == 'lobby' and require('Game.wallet').known");

    /// <summary>A press and release through the engine's input queue at the middle of the named object.</summary>
    public static void Press(Runtime engine, string name, SceneObject? under = null)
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
    public static void PressCard(Runtime engine, string title)
    {
        var label = SceneObject.FindAllOfType<Text>().FirstOrDefault(t => t.text == title && t.SceneObject.ActiveInHierarchy);
        Assert.True(label != null, "no card titled " + title + " on the screen");
        Press(engine, label.Transform.Parent!.SceneObject.Name, label.Transform.Parent.Parent!.SceneObject);
    }

    public static SceneObject? FindShown(string name) =>
        SceneObject.FindAllOfType<UiTransform>().Select(t => t.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>The text of the shown object <paramref name="name"/>, or of its first text child (a button's label).</summary>
    public static string? ShownText(string name) => FindShown(name)?.GetComponentsInChildren<Text>().FirstOrDefault()?.text;

    public static SceneObject? NoticeDialog() => SceneObject.FindAnyOfType<UINoticeTip>()?.UIGameObject;

    public static bool NoticeShown() => NoticeDialog() is { ActiveInHierarchy: true };

    public static string? NoticeText(string path) => NoticeDialog()?.Transform.Find(path)?.SceneObject.GetComponent<Text>()?.text;

    /// <summary>The digits that stand in the balance display's window, left to right, read as a number.</summary>
    public static long ShownBalance()
    {
        var display = FindShown("Balance");
        if (display == null)
            return -1;
        var digits = new StringBuilder();
        // A slot the display has not rolled yet may lie under a shown one with the same character: one glyph on the screen.
        var texts = display.GetComponentsInChildren<Text>()
            .Where(t => t.SceneObject.ActiveInHierarchy && t.text.Length > 0 && Math.Abs(((UiTransform)t.Transform).AnchoredPosition.Y) < 0.5f)
            .DistinctBy(t => (MathF.Round(((UiTransform)t.Transform).AnchoredPosition.X), t.text))
            .OrderBy(t => ((UiTransform)t.Transform).AnchoredPosition.X);
        foreach (var t in texts)
            digits.Append(t.text.Where(char.IsAsciiDigit).ToArray());
        return long.TryParse(digits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    /// <summary>The one account the server keeps in this test's ledger file.</summary>
    public Account ServerAccount()
    {
        var file = Path.Combine(Work, "accounts", "accounts.json");
        if (!File.Exists(file))
            return new Account();
        var accounts = JsonSerializer.Deserialize<Dictionary<string, Account>>(File.ReadAllText(file))!;
        return Assert.Single(accounts).Value;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The errors the engine reported, warnings and information left out.</summary>
    public sealed class ErrorSink : ILogSink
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
