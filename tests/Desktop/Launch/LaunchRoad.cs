using System.Globalization;
using System.Text.Json;
using QuartzHaven.Desktop.Tests.Game;

namespace QuartzHaven.Desktop.Tests.Launch;

/// <summary>
/// A small game packed by the real packer into an application package and a published tree, and the real
/// program launched on it headless. Each content version's <c>GameMain.Start()</c> prints "content version N"
/// and quits, so a launch lasts only as long as its update check.
/// </summary>
public sealed class LaunchRoad : IDisposable
{
    public const string AppVersion = "6.0.181";
    public const string TreePath = "kestrel/VelvetDrift/Android5/";

    /// <summary>Nothing listens here: a launch pointed at it finds no server at all.</summary>
    public const string NoServer = "http://127.0.0.1:9/" + TreePath;

    public LaunchRoad()
    {
        Pack(1, "1.0.0", AppVersion, withPackage: true);
    }

    public string Work { get; } = Directory.CreateTempSubdirectory("qh-launch-").FullName;

    public string Package => Path.Combine(Work, "package");

    /// <summary>The published tree's root; a static server serves it as it is.</summary>
    public string Served => Path.Combine(Work, "served");

    public string Tree => Path.Combine(Served, TreePath);

    public string Data(string name) => Path.Combine(Work, "data-" + name);

    public static string Installed(string data) => Path.Combine(data, "persistent", "assetbundles", "package");

    /// <summary>
    /// Content version <paramref name="n"/>: the entry scripts and, from version 2 on, a bundle large enough to
    /// take a while on a slow server.
    /// </summary>
    public void Pack(int n, string resVersion, string appVersion, bool withPackage = false)
    {
        var source = Path.Combine(Work, "source" + n.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(Path.Combine(source, "GameRes", "Common"));
        File.WriteAllText(Path.Combine(source, "GameRes", "Common", "Main.lua"), MainScript);
        File.WriteAllText(Path.Combine(source, "GameRes", "GameMain.lua"), GameMainScript.Replace("{N}", n.ToString(CultureInfo.InvariantCulture)));
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "game", "UI"), Path.Combine(source, "UI"));
        if (n > 1)
        {
            Directory.CreateDirectory(Path.Combine(source, "Blob"));
            var noise = new Random(n);
            var text = new char[1_200_000];
            for (var i = 0; i < text.Length; i++)
                text[i] = "0123456789abcdef"[noise.Next(16)];
            File.WriteAllText(Path.Combine(source, "Blob", "noise.txt"), new string(text));
        }
        var args = new List<string> { source, "--app-version", appVersion, "--res-version", resVersion, "--publish", Tree };
        if (withPackage)
            args.AddRange(["--package", Package]);
        using var packer = new GameProcess(null, "qh-pack", [.. args]);
        Assert.True(packer.WaitForExit(60) == 0, packer.Errors);
    }

    /// <summary>Points the tree's newest versions somewhere else, as a publish would, without packing.</summary>
    public void Announce(string resVersion, string appVersion = AppVersion, string? special = null)
    {
        File.WriteAllText(Path.Combine(Tree, "res_version.bytes"), resVersion);
        File.WriteAllText(Path.Combine(Tree, "app_version.bytes"), appVersion);
        File.WriteAllText(Path.Combine(Tree, "appres_version.bytes"), special ?? appVersion + "," + resVersion);
    }

    /// <summary>Starts the program on the package with the data folder and content server given.</summary>
    public static GameProcess Launch(string package, string data, string server, int frames = 600, params string[] more)
    {
        var args = new List<string>
        {
            "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--package", package,
            "--data", data, "--set", "debug_resServer=" + server,
        };
        foreach (var setting in more)
            args.AddRange(["--set", setting]);
        return new GameProcess(null, "quartz-haven", [.. args]);
    }

    /// <summary>Runs one launch to its end and returns the content lines it printed.</summary>
    public string[] Run(string data, string server, int frames = 600, params string[] more)
    {
        using var game = Launch(Package, data, server, frames, more);
        Assert.True(game.WaitForExit(60) == 0, game.Errors);
        return ContentLines(game);
    }

    public static string[] ContentLines(GameProcess game) =>
        game.Output.Split('\n').Where(l => l.StartsWith("content version ", StringComparison.Ordinal)).ToArray();

    public static JsonElement Settings(string data) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement;

    public static int? IntSetting(string data, string key) =>
        Settings(data).TryGetProperty(key, out var v) ? v.GetInt32() : null;

    public static string? TextSetting(string data, string key) =>
        Settings(data).TryGetProperty(key, out var v) ? v.GetString() : null;

    /// <summary>
    /// Every bundle of the published version, with the file name it is installed under and its published bytes
    /// (a bundle stored at an offset is published as "x_e__.assetbundle" and installed as "x.assetbundle").
    /// </summary>
    public IEnumerable<(string Name, byte[] Bytes)> Published(string resVersion)
    {
        var folder = Path.Combine(Tree, resVersion);
        foreach (var line in File.ReadAllLines(Path.Combine(folder, "assetbundles_obfuscate_crc.list")))
        {
            var fields = line.Split(',');
            if (fields.Length < 7)
                continue;
            var served = fields[6] == "0" ? fields[0] : fields[0].Replace(".assetbundle", "_e__.assetbundle", StringComparison.Ordinal);
            yield return (fields[0], File.ReadAllBytes(Path.Combine(folder, served)));
        }
    }

    /// <summary>Fails unless the launch left every bundle it installed byte for byte as published, the changed ones included.</summary>
    public void AssertInstalledAsPublished(string data, string resVersion, params string[] mustHave)
    {
        var installed = Installed(data);
        foreach (var (name, bytes) in Published(resVersion))
        {
            var file = Path.Combine(installed, name);
            if (File.Exists(file))
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(file)), name + " differs from the published bundle");
            else
                Assert.DoesNotContain(name, mustHave);
        }
        Assert.Equal(resVersion, File.ReadAllText(Path.Combine(installed, "res_version.bytes")).Trim());
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    public void Dispose() => Directory.Delete(Work, true);

    // The frame function counts down a relaunch that GameMain.Start asked for, so that the new launch begins
    // from a running game, as a script's relaunch does.
    private const string MainScript = """
        function Update(dt)
          if relaunchIn then
            relaunchIn = relaunchIn - 1
            if relaunchIn <= 0 then
              relaunchIn = nil
              Host.Engine.SceneObject("relaunch"):AddComponent(typeof(Host.Relaunch))
            end
          end
        end
        function LateUpdate() end
        function FixedUpdate(step) end
        """;

    private const string GameMainScript = """
        GameMain = {}
        function GameMain.Start()
          print("content version {N}")
          local settings = Host.Engine.Settings
          if settings.GetInt("relaunch_once", 0) == 1 then
            settings.SetInt("relaunch_once", 2)
            relaunchIn = 30
          elseif settings.GetInt("notice", 0) == 1 then
            Host.UINoticeTip.Instance:ShowOneButtonTip("Connection lost", "We could not reach the game server. Check your connection and try again.", "Retry", nil)
          else
            Host.Engine.Application.Quit(0)
          end
        end
        """;
}
