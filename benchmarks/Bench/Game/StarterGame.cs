using System.Diagnostics;
using System.Globalization;
using QuartzHaven.Desktop;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;
using Silk.NET.OpenGL;

namespace QuartzHaven.Bench.Game;

/// <summary>
/// The starter game in this process, launched from its package as the program launches it and talking to
/// the local server: headless (the engine's step alone, which builds the draw list) or in a 1280x720 window
/// drawn by the desktop renderer. Game time moves by a sixtieth of a second each frame whatever the frame
/// costs, so a slow frame does not make the game skip ahead. Clicks go through the engine's input queue.
/// </summary>
public sealed class StarterGame : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;
    private const double FrameSeconds = 1.0 / 60;

    private readonly Runtime runtime;
    private readonly SdlWindow? window;
    private readonly GlRenderer? renderer;
    private readonly SdlEventPump? pump;
    private readonly SoundDevice sound;
    private readonly DrawList list;
    private readonly string data;
    private readonly List<string> errors = new();
    private readonly Stopwatch watch = new();
    private readonly ManualResetEventSlim idle = new(false);

    public StarterGame(GameServer server, bool inWindow)
    {
        data = Directory.CreateTempSubdirectory("qh-bench-player-").FullName;
        runtime = new Runtime(new RuntimeOptions
        {
            PackageDir = server.Package,
            DataDir = data,
            ScreenWidth = Width,
            ScreenHeight = Height,
            Headless = !inWindow,
            Clock = new ManualClock(),
            Build = BuildSettings.Defaults with
            {
                ContentServer = server.ContentAddress,
                GameServer = server.GameAddress,
                LogCollector = server.ContentAddress + "send_qh_log",
            },
        });
        Log.MessageReceived += Keep;
        runtime.Settings.SetString("device_id", GameServer.Player);
        runtime.Settings.Save();
        Clipboard.SetProvider(null);
        sound = SoundDevice.Open(runtime, silent: true);
        if (inWindow)
        {
            window = SdlWindow.Open("starter game", Width, Height);
            renderer = new GlRenderer(GL.GetApi(window.GetProcAddress), new GlslDialect(window.Embedded));
            RenderTexture.SetPixelReader(renderer.ReadPixels);
            pump = new SdlEventPump(window, runtime);
        }
        LaunchScene.Build();
        list = DrawSystem.Of(runtime).List;
    }

    public Runtime Runtime => runtime;

    /// <summary>Errors the game reported since it started.</summary>
    public IReadOnlyList<string> Errors => errors;

    private void Keep(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
            errors.Add(message);
    }

    /// <summary>Where the last frame's time went, in milliseconds: the step, the GL calls, the swap; and the list's batches.</summary>
    public (double Step, double Render, double Swap, int Batches) LastSplit { get; private set; }

    /// <summary>Managed bytes the last frame's step allocated on the main thread.</summary>
    public long LastAllocated { get; private set; }

    /// <summary>Runs one frame and returns its time in milliseconds: the step, and in a window the drawing and the swap.</summary>
    public double Frame() => Frame(FrameSeconds);

    private double Frame(double seconds)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        pump?.Pump();
        runtime.Step(seconds);
        var step = watch.Elapsed.TotalMilliseconds;
        LastAllocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        double render = step, swap = step;
        if (window != null)
        {
            var (pw, ph) = window.PixelSize;
            renderer!.Render(list, new RenderSurface(0, Width, Height, 0, 0, pw, ph, pw, ph));
            render = watch.Elapsed.TotalMilliseconds;
            window.Swap();
            swap = watch.Elapsed.TotalMilliseconds;
        }
        LastSplit = (step, render - step, swap - render, list.Batches.Count);
        return swap;
    }

    /// <summary>The texts on screen, which tell a stuck launch's screen or dialog.</summary>
    private string Showing() =>
        string.Join(" | ", runtime.Scenes.FindAllOfType<Text>(false).Select(t => t.text).Where(t => !string.IsNullOrWhiteSpace(t)));

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of real time.
    /// Paced, game time follows real time, as waits on the network need; unpaced, each frame is a sixtieth of a
    /// second of game time however long it took.
    /// </summary>
    public void RunUntil(Func<bool> done, string what, double seconds = 120, bool paced = true)
    {
        var limit = Stopwatch.StartNew();
        var last = 0.0;
        while (!done())
        {
            if (limit.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"the game never got to {what} in {seconds} s; errors: {string.Join("; ", errors)}; showing: {Showing()}");
            if (runtime.HasQuit)
                throw new InvalidOperationException($"the game quit before {what}; errors: {string.Join("; ", errors)}");
            if (!paced)
            {
                Frame();
                continue;
            }
            idle.Wait(4);
            var now = limit.Elapsed.TotalSeconds;
            Frame(now - last);
            last = now;
        }
    }

    /// <summary>The running script state; a relaunch replaces it.</summary>
    public LuaEnv? Lua => XLuaManager.Instance.GetLuaEnv();

    /// <summary>The value of a Lua expression, or null while no script state runs.</summary>
    public object? Query(string expression)
    {
        var lua = Lua;
        if (lua == null || lua.IsClosed || lua.IsGivenUp)
            return null;
        var results = lua.DoString("return " + expression, "benchmark query");
        return results.Length > 0 ? results[0] : null;
    }

    /// <summary>The name of the screen showing, once the game is logged in to the game port.</summary>
    public string? Screen =>
        Query("package.loaded['Game.net'] and package.loaded['Game.net'].connected and package.loaded['Game.screens'].name") as string;

    /// <summary>Whether the slot showing is between a spin's start and its settling.</summary>
    public bool Busy => Query("package.loaded['Game.screens'].current.busy") is true;

    /// <summary>Whether a popup is open.</summary>
    public bool PopupOpen => Query("package.loaded['Game.popup'].isOpen()") is true;

    /// <summary>Clicks the middle of the active button whose object has <paramref name="name"/>; false when there is none.</summary>
    public bool Press(string name)
    {
        foreach (var button in runtime.Scenes.FindAllOfType<Button>(false))
        {
            if (button.SceneObject.Name != name || button.Transform is not UiTransform rect)
                continue;
            var bounds = rect.WorldBounds();
            var (x, y) = (bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
            runtime.Input.Enqueue(InputEvent.Down(x, y));
            runtime.Input.Enqueue(InputEvent.Up(x, y));
            return true;
        }
        return false;
    }

    /// <summary>Clicks a screen point given from the top-left corner, as a window reports it.</summary>
    public void Click(float x, float y)
    {
        runtime.Input.Enqueue(InputEvent.Down(x, Height - y));
        runtime.Input.Enqueue(InputEvent.Up(x, Height - y));
    }

    /// <summary>Launches to the lobby and waits for the login.</summary>
    public void ToLobby() => RunUntil(() => Screen == "lobby", "the lobby");

    /// <summary>From the lobby into the first theme, until its reels are built.</summary>
    public void ToSlot()
    {
        RunUntil(() =>
        {
            if (Screen == "slot" && Query("package.loaded['Game.screens'].current.reels ~= nil") is true)
                return true;
            if (Screen == "lobby" && runtime.Time.FrameCount % 30 == 0)
                Click(360, 480);
            return false;
        }, "the first slot theme");
    }

    public void Dispose()
    {
        Log.MessageReceived -= Keep;
        if (renderer != null)
            RenderTexture.SetPixelReader(null);
        renderer?.Dispose();
        window?.Dispose();
        sound.Dispose();
        runtime.Dispose();
        idle.Dispose();
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
            // A file still being written by a closing connection; the folder is temporary anyway.
        }
    }

    public static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
}
