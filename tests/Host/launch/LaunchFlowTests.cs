using System.Text;
using AssetBundles;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;
using QuartzHaven.Packer;

namespace QuartzHaven.Host.Tests;

/// <summary>
/// The whole launch on the launch scene: packed content in the package, published versions on a loopback
/// content server, and the scripts' entry telling which version ran.
/// </summary>
public sealed class LaunchFlowTests
{
    private static Dictionary<string, string> Game(string note) => new()
    {
        ["GameRes/Common/Main.lua"] = "function Update(dt, unscaled) end\nfunction LateUpdate() end\nfunction FixedUpdate(step) end",
        ["GameRes/GameMain.lua"] = "GameMain = {}\nfunction GameMain.Start() Host.Engine.Settings.SetString('started', '" + note + "') end",
        ["UI/note.txt"] = note,
        ["UI/system_interface/prefab/UIUpdate.prefab.json"] = """
            { "name": "UIUpdate", "components": [ { "$type": "UiTransform" } ], "children": [ { "name": "board",
              "components": [ { "$type": "UiTransform" } ], "children": [
                { "name": "btn_close", "components": [ { "$type": "UiTransform" }, { "$type": "Button" } ] },
                { "name": "btn_download", "components": [ { "$type": "UiTransform" }, { "$type": "Button" } ] } ] } ] }
            """,
    };

    private static void Pack(string root, Dictionary<string, string> files, string appVersion, string resVersion, string? package, string publish)
    {
        var source = Path.Combine(root, "source-" + resVersion + "-" + Guid.NewGuid().ToString("N")[..6]);
        foreach (var (path, text) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(source, path))!);
            File.WriteAllText(Path.Combine(source, path), text);
        }
        var errors = new StringWriter();
        var code = Task.Run(() => PackCommand.Run(new PackOptions(source, appVersion, resVersion, package, publish), TextWriter.Null, errors)).GetAwaiter().GetResult();
        Assert.True(code == 0, errors.ToString());
    }

    private static LoopbackHttpServer Serve(string published)
    {
        var server = new LoopbackHttpServer();
        foreach (var file in Directory.EnumerateFiles(published, "*", SearchOption.AllDirectories))
            server.Serve("/cdn/" + Path.GetRelativePath(published, file).Replace('\\', '/'), File.ReadAllBytes(file));
        Settings.SetString("debug_resServer", server.Url("/cdn/"));
        return server;
    }

    private static HostEngine Installed(string appVersion = "6.0.181")
    {
        var host = new HostEngine();
        Pack(host.DataDir, Game("v1"), appVersion, "1.0.0", host.Runtime.Paths.PackageFolder, Path.Combine(host.DataDir, "published"));
        return host;
    }

    private static GameLaunch Launch(HostEngine host, Func<bool> until)
    {
        var launch = LaunchScene.Build();
        Assert.True(host.RunUntil(until, 20_000), "the launch never got there");
        return launch;
    }

    [Theory]
    [InlineData("1.")]
    [InlineData("")]
    [InlineData("\u00c2\u0011garbage")]
    public void ADamagedInstalledVersionFileDoesNotBlockTheNextUpdate(string damaged)
    {
        using var host = Installed();
        var published = Path.Combine(host.DataDir, "published");
        Pack(host.DataDir, Game("v2"), "6.0.181", "1.0.1", null, published);
        using var server = Serve(published);
        var package = AssetBundleUtility.GetPersistentDataPath("package");
        Directory.CreateDirectory(package);
        File.WriteAllText(Path.Combine(package, "res_version.bytes"), damaged);

        Launch(host, () => Settings.GetString("started", "") == "v2");

        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(package, "res_version.bytes")));
        Assert.Contains(host.Sink.Texts, t => t.Contains("res_version.bytes holds no version", StringComparison.Ordinal));
    }

    [Fact]
    public void NewerResourcesAreInstalledAndTheirScriptRuns()
    {
        using var host = Installed();
        var published = Path.Combine(host.DataDir, "published");
        Pack(host.DataDir, Game("v2"), "6.0.181", "1.0.1", null, published);
        using var server = Serve(published);

        Launch(host, () => Settings.GetString("started", "") == "v2");

        Assert.Equal(0, Settings.GetInt(AssetbundleUpdater.FailedKey, -1));
        var package = AssetBundleUtility.GetPersistentDataPath("package");
        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(package, "res_version.bytes")));
        var served = new AssetBundleCRCMapping();
        served.Initialize(File.ReadAllText(Path.Combine(published, "1.0.1", "assetbundles_obfuscate_crc.list")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(published, "1.0.1", "assetbundles_obfuscate_crc.list")), File.ReadAllBytes(Path.Combine(package, "assetbundles_obfuscate_crc.list")));
        Assert.Contains(GameUtility.GetDecryptedAssetBundleName("gameres.assetbundle"), Directory.EnumerateFiles(package).Select(Path.GetFileName));
        Assert.True(host.RunUntil(() => !EngineObject.IsAlive(SceneObject.FindAnyOfType<AssetbundleUpdater>()), 200), "the updater outlived the game start");
    }

    [Fact]
    public void WithoutAServerTheInstalledGameStarts()
    {
        using var host = Installed();
        Settings.SetString("debug_resServer", "http://127.0.0.1:1/cdn/");
        Launch(host, () => Settings.GetString("started", "") == "v1");
        Assert.False(Settings.HasKey(AssetbundleUpdater.FailedKey));
        Assert.Equal(1, Settings.GetInt(GameLaunch.InstallFlagKey, 0));
    }

    [Fact]
    public void TheLaunchRecordGoesOutBeforeTheCleanUpAndTheStepsAfterItCarryItsOutcome()
    {
        using var host = Installed();
        using var collector = new LoopbackCollector();
        Settings.SetInt("server_logger_testmode", 0);
        Settings.SetString("server_logger_url", collector.Url);
        Settings.SetString("debug_resServer", "http://127.0.0.1:1/cdn/");

        Launch(host, () => Settings.GetString("started", "") == "v1");
        string[] steps = ["SafeWriteAppVersion", "StartInitSDK", "ShowLaunchNode", "LaunchABManagerStartInitializing"];
        host.StepUntil(() => steps.Append("AppLaunch").All(Flags(collector).ContainsKey));

        var flags = Flags(collector);
        Assert.Equal("0", flags["AppLaunch"]);
        Assert.All(steps, step => Assert.Equal("1", flags[step]));
    }

    /// <summary>The install flag of each record the collector took, by the record's state.</summary>
    private static Dictionary<string, string> Flags(LoopbackCollector collector)
    {
        var flags = new Dictionary<string, string>();
        foreach (var body in collector.Bodies)
        {
            using var envelope = System.Text.Json.JsonDocument.Parse(body);
            var msg = envelope.RootElement.GetProperty("msg");
            if (msg.TryGetProperty("state", out var state) && msg.TryGetProperty("install_flag", out var flag))
                flags[state.GetString()!] = flag.GetString()!;
        }
        return flags;
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>sign in to the network</html>")]
    [InlineData("../../escape.assetbundle,1,1,1,2,2,0")]
    public void ABadServerCatalogueFailsTheUpdateAndKeepsTheOldContent(string catalogue)
    {
        using var host = Installed();
        var published = Path.Combine(host.DataDir, "published");
        Pack(host.DataDir, Game("v2"), "6.0.181", "1.0.1", null, published);
        File.WriteAllText(Path.Combine(published, "1.0.1", "assetbundles_obfuscate_crc.list"), catalogue);
        using var server = Serve(published);

        Launch(host, () => Settings.GetString("started", "") == "v1");

        Assert.Equal(1, Settings.GetInt(AssetbundleUpdater.FailedKey, -1));
        Assert.False(File.Exists(Path.Combine(AssetBundleUtility.GetPersistentDataPath("package"), "res_version.bytes")));
    }

    [Fact]
    public void AServerThatFailsEveryBundleLeavesTheOldGameRunning()
    {
        using var host = Installed();
        var published = Path.Combine(host.DataDir, "published");
        Pack(host.DataDir, Game("v2"), "6.0.181", "1.0.1", null, published);
        using var server = Serve(published);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(published, "1.0.1"), "*.assetbundle"))
            server.Serve("/cdn/1.0.1/" + Path.GetFileName(file), new ServedRoute { Status = 500, Body = Encoding.UTF8.GetBytes("down") });

        Launch(host, () => Settings.GetString("started", "") == "v1");

        Assert.Equal(1, Settings.GetInt(AssetbundleUpdater.FailedKey, -1));
    }

    [Fact]
    public void ABundleThatAlwaysArrivesDamagedIsTriedFourTimesAndTheOldGameRuns()
    {
        using var host = Installed();
        var published = Path.Combine(host.DataDir, "published");
        Pack(host.DataDir, Game("v2"), "6.0.181", "1.0.1", null, published);
        using var server = Serve(published);
        var changed = Directory.EnumerateFiles(Path.Combine(published, "1.0.1"), "*.assetbundle").Order(StringComparer.Ordinal).First(f =>
        {
            var old = Path.Combine(published, "1.0.0", Path.GetFileName(f));
            return !File.Exists(old) || !File.ReadAllBytes(old).AsSpan().SequenceEqual(File.ReadAllBytes(f));
        });
        var route = "/cdn/1.0.1/" + Path.GetFileName(changed);
        var damaged = File.ReadAllBytes(changed);
        damaged[^1] ^= 0xFF;
        server.Serve(route, damaged);

        Launch(host, () => Settings.GetString("started", "") == "v1");

        // The download's own check turns the damaged arrival into a failed transfer, and the fourth ends the update.
        Assert.Equal(1, Settings.GetInt(AssetbundleUpdater.FailedKey, -1));
        Assert.Equal(4, server.Requests.Count(r => r.Path == route));
        Assert.Contains(host.Sink.Texts, t => t.Contains("err : crc check failed !", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(AssetBundleUtility.GetPersistentDataPath("package"), "res_version.bytes")));
    }

    [Fact]
    public void ANewerApplicationOpensTheStoreDialogAndNoGame()
    {
        using var host = Installed();
        var published = Path.Combine(host.DataDir, "published");
        Pack(host.DataDir, Game("v3"), "6.1.0", "1.0.2", null, published);
        using var server = Serve(published);

        Launch(host, () => UIUpdateAppConfirm.Instance.UIGameObject != null);
        host.Frames(200);

        Assert.Equal("", Settings.GetString("started", ""));
        Assert.False(Settings.HasKey(AssetbundleUpdater.FailedKey));
        var dialog = UIUpdateAppConfirm.Instance.UIGameObject!;
        Assert.False(dialog.Transform.Find("board/btn_close")!.SceneObject.ActiveSelf);
        Assert.Equal(SceneObject.Find(AssetbundleUpdater.UpdateNodePath)!.Transform, dialog.Transform.Parent);
    }
}
