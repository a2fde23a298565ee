/*
 * Runs the start of a game end to end against content packed at test time, and judges it by what
 * the game's own script leaves behind. Installed creates an engine whose package holds game "v1";
 * a test may then publish newer content and serve it, and Launch builds the scene and runs the
 * engine until a condition holds. The packed GameMain.Start writes its version text to the setting
 * "started", so "v2" there proves an update ran and "v1" that the installed game did. The engine
 * has to exist before content is packed or settings are written, and served content and settings
 * have to be ready before the scene is built.
 */
using System.Text;
using AssetBundles;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;

namespace QuartzHaven.Host.Tests;

/// <summary>
/// The whole launch on the launch scene: packed content in the package, published versions on a loopback
/// content server, and the scripts' entry telling which version ran.
/// </summary>
public sealed class LaunchFlowTests
{
    /// <summary>
    /// The note ends up both in the script and in a UI file, so two games with different notes
    /// differ in more than one bundle source. It is pasted between single quotes in Lua source, so
    /// it must hold no quote or backslash.
    /// </summary>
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

    /// <summary>
    /// Resource version 1.0.0 goes both into the engine's package folder and into "published", so a
    /// later comparison with 1.0.1 has an older published version to read. The caller owns the
    /// returned engine and must dispose it.
    /// </summary>
    private static HostEngine Installed(string appVersion = "6.0.181")
    {
        var host = new HostEngine();
        PublishedGame.Pack(host.DataDir, Game("v1"), appVersion, "1.0.0", host.Runtime.Paths.PackageFolder, Path.Combine(host.DataDir, "published"));
        return host;
    }

    /// <summary>The game "v2" as resource version 1.0.1 of the installed application, in the host's "published" folder.</summary>
    private static string PublishNewerResources(HostEngine host)
    {
        var published = Path.Combine(host.DataDir, "published");
        // Null stands where Installed passes the package folder: only the published copy gains
        // 1.0.1, and the application still carries "v1".
        PublishedGame.Pack(host.DataDir, Game("v2"), "6.0.181", "1.0.1", null, published);
        return published;
    }

    /// <summary>
    /// The condition is polled while the engine runs, so it should test lasting state such as a
    /// setting. Whatever is to influence the launch must be in place before this call.
    /// </summary>
    private static GameLaunch Launch(HostEngine host, Func<bool> until)
    {
        var launch = LaunchScene.Build();
        Assert.True(host.RunUntil(until, 20_000), "the launch never got there");
        return launch;
    }

    /// <summary>
    /// The three contents stand for a version cut off after its first part, an empty file, and
    /// characters that form no version. In each case the launch has to treat the installed version
    /// as unknown and still take the server's 1.0.1.
    /// </summary>
    [Theory]
    [InlineData("1.")]
    [InlineData("")]
    [InlineData("\u00c2\u0011garbage")]
    public void ADamagedInstalledVersionFileDoesNotBlockTheNextUpdate(string damaged)
    {
        using var host = Installed();
        var published = PublishNewerResources(host);
        using var server = PublishedGame.Serve(published);
        var package = AssetBundleUtility.GetPersistentDataPath("package");
        // No update has run in this new engine, so the folder is created here before the damaged
        // file is put where an earlier update would have left its version.
        Directory.CreateDirectory(package);
        File.WriteAllText(Path.Combine(package, "res_version.bytes"), damaged);

        Launch(host, () => Settings.GetString("started", "") == "v2");

        // The update must overwrite the damaged text, otherwise the next launch would meet the
        // same unreadable version again.
        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(package, "res_version.bytes")));
        Assert.Contains(host.Sink.Texts, t => t.Contains("res_version.bytes holds no version", StringComparison.Ordinal));
    }

    [Fact]
    public void NewerResourcesAreInstalledAndTheirScriptRuns()
    {
        using var host = Installed();
        var published = PublishNewerResources(host);
        using var server = PublishedGame.Serve(published);

        Launch(host, () => Settings.GetString("started", "") == "v2");

        // The default of -1 separates an update that recorded success (0) from one that recorded
        // nothing.
        Assert.Equal(0, Settings.GetInt(AssetbundleUpdater.FailedKey, -1));
        var package = AssetBundleUtility.GetPersistentDataPath("package");
        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(package, "res_version.bytes")));
        var served = new AssetBundleCRCMapping();
        served.Initialize(File.ReadAllText(Path.Combine(published, "1.0.1", "assetbundles_obfuscate_crc.list")));
        // The catalogue is compared byte for byte, because later launches judge the installed
        // files by the copy in the package folder.
        Assert.Equal(File.ReadAllBytes(Path.Combine(published, "1.0.1", "assetbundles_obfuscate_crc.list")), File.ReadAllBytes(Path.Combine(package, "assetbundles_obfuscate_crc.list")));
        // The installed bundle is looked up under the name GameUtility gives for it, which need
        // not be the plain bundle name.
        Assert.Contains(GameUtility.GetDecryptedAssetBundleName("gameres.assetbundle"), Directory.EnumerateFiles(package).Select(Path.GetFileName));
        // The updater leaves some time after the game has started, so its removal is waited for
        // instead of being checked at once.
        Assert.True(host.RunUntil(() => !EngineObject.IsAlive(SceneObject.FindAnyOfType<AssetbundleUpdater>()), 200), "the updater outlived the game start");
    }

    /// <summary>
    /// The installed version already equals the server's 1.0.1 here, so comparing versions alone
    /// would find nothing to do. One case each damages a bundle, the manifest and the catalogue.
    /// </summary>
    [Theory]
    [InlineData("gameres.assetbundle")]
    [InlineData("assetbundles")]
    [InlineData("assetbundles_obfuscate_crc.list")]
    public void AnUnreadableInstalledFileAtTheServersVersionIsInstalledAgainByTheNextLaunch(string damaged)
    {
        // Four engines run one after another over this one folder, so the test owns it instead of
        // letting an engine choose its own.
        var data = Directory.CreateTempSubdirectory("qh-test-").FullName;
        string published, package;
        // This engine launches nothing. It supplies the package folder for packing and is disposed
        // before the next one opens the same data.
        using (var first = new HostEngine(dataDir: data))
        {
            PublishedGame.Pack(data, Game("v1"), "6.0.181", "1.0.0", first.Runtime.Paths.PackageFolder, Path.Combine(data, "published"));
            published = Path.Combine(data, "published");
            PublishedGame.Pack(data, Game("v2"), "6.0.181", "1.0.1", null, published);
        }
        using var server = new LoopbackHttpServer();
        // Each published file is served under its path relative to the folder, for example
        // "1.0.1/assetbundles" as "/cdn/1.0.1/assetbundles". Backslashes are turned round because
        // a Windows path would not match a URL.
        foreach (var file in Directory.EnumerateFiles(published, "*", SearchOption.AllDirectories))
            server.Serve("/cdn/" + Path.GetRelativePath(published, file).Replace('\\', '/'), File.ReadAllBytes(file));
        using (var installing = new HostEngine(dataDir: data))
        {
            // The address is set once; the two later launches rely on finding it in the settings
            // of the same data folder.
            Settings.SetString("debug_resServer", server.Url("/cdn/"));
            Launch(installing, () => Settings.GetString("started", "") == "v2");
            package = AssetBundleUtility.GetPersistentDataPath("package");
        }
        var target = Path.Combine(package, damaged);
        // If the expected file is missing, the message lists what the package folder does hold,
        // which shows a changed file name at once.
        Assert.True(File.Exists(target), string.Join(",", Directory.EnumerateFiles(package).Select(Path.GetFileName)));
        // The damage is done while no engine is running, so the next launch meets it as it would
        // meet a file spoilt on disk.
        File.WriteAllBytes(target, Encoding.UTF8.GetBytes("not what was installed"));

        // The damaged launch may or may not start a game; it must find the damage, and the repair runs at the
        // start of an initialisation (a later round of this launch, or the next launch).
        using (var damagedLaunch = new HostEngine(dataDir: data))
        {
            LaunchScene.Build();
            // The version check answers over a real socket, so the launch runs by real time until it has spoken.
            var found = "the installed file " + target + " ";
            Assert.True(damagedLaunch.RunUntil(() => damagedLaunch.Sink.Texts.Any(t => t.Contains(found, StringComparison.Ordinal))),
                "the damaged launch never found the damage: " + string.Join("\n", damagedLaunch.Sink.Texts));
        }
        using var mended = new HostEngine(dataDir: data);
        // The first installation left "v2" in this setting. Unless it is cleared, the wait below
        // would be satisfied before the repaired game had run.
        Settings.SetString("started", "");
        Launch(mended, () => Settings.GetString("started", "") == "v2");
        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(package, "res_version.bytes")));
        var served = Path.Combine(published, "1.0.1", Path.GetFileName(target));
        // A bundle may be installed under another name than it is published under. The bytes are
        // compared only when the server has a file of the same name; otherwise the started "v2"
        // game is the evidence of the repair.
        if (File.Exists(served))
            Assert.Equal(File.ReadAllBytes(served), File.ReadAllBytes(target));
        Directory.Delete(data, true);
    }

    [Fact]
    public void WithoutAServerTheInstalledGameStarts()
    {
        using var host = Installed();
        // Nothing is expected to listen on this loopback port, so the version request fails
        // without leaving the machine.
        Settings.SetString("debug_resServer", "http://127.0.0.1:1/cdn/");
        Launch(host, () => Settings.GetString("started", "") == "v1");
        // An unreachable server is not a failed update: the key stays absent, whereas an update
        // that began and broke off leaves 1 in it.
        Assert.False(Settings.HasKey(AssetbundleUpdater.FailedKey));
        // A completed launch leaves the install flag at 1; the launch record test below depends on
        // that change from 0.
        Assert.Equal(1, Settings.GetInt(GameLaunch.InstallFlagKey, 0));
    }

    /// <summary>
    /// The two scripts replace those of Game("v1"), and its UI files stay. Names made with rawset
    /// exist in _G, so "frames = frames + 1" passes the guard, while a global that was never
    /// declared raises. Any host code that looks up or sets a script global in the ordinary way
    /// would therefore trip it.
    /// </summary>
    [Fact]
    public void AGameThatGuardsItsGlobalsStartsRunsAndHearsTheHost()
    {
        // A common script convention: reading or assigning an undeclared global raises, and names are declared
        // with rawset. The game leaves LateUpdate and FixedUpdate out, and GameMain guards its own members.
        var guarded = new Dictionary<string, string>(Game("v1"))
        {
            ["GameRes/Common/Main.lua"] = """
                setmetatable(_G, {
                  __index = function(_, name) error("variable '" .. tostring(name) .. "' is not declared", 2) end,
                  __newindex = function(_, name) error("assign to undeclared variable '" .. tostring(name) .. "'", 2) end,
                })
                rawset(_G, "frames", 0)
                rawset(_G, "heard", "")
                rawset(_G, "Update", function() frames = frames + 1 end)
                """,
            ["GameRes/GameMain.lua"] = """
                local GameMain = setmetatable({}, { __index = function(_, name) error("GameMain has no '" .. name .. "'", 2) end })
                rawset(_G, "GameMain", GameMain)
                function GameMain.Start() Host.Engine.Settings.SetString("started", "kiln " .. tostring(IS_USE_KILN)) end
                function GameMain.OnApplicationPause(paused) heard = heard .. "pause " .. tostring(paused) .. ";" end
                return GameMain
                """,
        };
        using var host = new HostEngine();
        PublishedGame.Pack(host.DataDir, guarded, "6.0.181", "1.0.0", host.Runtime.Paths.PackageFolder, Path.Combine(host.DataDir, "published"));
        Settings.SetString("debug_resServer", "http://127.0.0.1:1/cdn/");
        LaunchScene.Build();
        // The text "kiln true" needs IS_USE_KILN to be present and true when Start runs: a missing
        // global would raise in the guard, and a false one would give "kiln false".
        Assert.True(host.RunUntil(() => Settings.GetString("started", "") == "kiln true", 30),
            "the guarded game never started: " + string.Join("; ", host.Sink.Texts));
        // These frames come before the pause, so the count read below does not depend on whether a
        // paused engine still calls Update.
        host.Frames(30);
        host.Runtime.SetPaused(true);
        host.Runtime.RaiseLowMemory();
        host.Frames(1);

        var lua = XLuaManager.Instance.GetLuaEnv()!;
        // The comparison is "at least", since Update may already have run between the game's start
        // and the 30 counted frames. Lua integers arrive as long.
        Assert.True((long)lua.DoString("return frames")[0]! >= 30);
        Assert.Equal("pause true;", lua.DoString("return heard")[0]);
        // The word "declared" is part of both guard messages, so this filter also catches a host
        // access that tripped the guard. The missing LateUpdate and FixedUpdate must therefore
        // leave no matching message, and only the absent OnLowMemory may.
        var scriptErrors = host.Sink.Texts.Where(t => t.Contains("Lua exception", StringComparison.Ordinal) || t.Contains("declared", StringComparison.Ordinal)
            || t.Contains("Update err", StringComparison.Ordinal) || t.Contains("Restart failed", StringComparison.Ordinal)).ToList();
        // The one function the game left out is reported under its own name, never as the guard's complaint.
        Assert.Single(scriptErrors);
        Assert.Contains("'GameMain.OnLowMemory' is not a function", scriptErrors[0]);
    }

    /// <summary>
    /// The install flag serves as a clock here. It starts at 0 and becomes 1 during the launch, so
    /// the value in a record tells whether the record was made before or after that change.
    /// </summary>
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
        // Records travel over a socket and can arrive after the game has started, so the engine
        // keeps stepping until the launch record and the four steps are all in.
        host.StepUntil(() => steps.Append("AppLaunch").All(Flags(collector).ContainsKey));

        var flags = Flags(collector);
        // If the launch record were sent after the flag changed, it would carry "1" like the four
        // steps.
        Assert.Equal("0", flags["AppLaunch"]);
        Assert.All(steps, step => Assert.Equal("1", flags[step]));
    }

    /// <summary>The install flag of each record the collector took, by the record's state.</summary>
    private static Dictionary<string, string> Flags(LoopbackCollector collector)
    {
        // Records are keyed by state, so a later record replaces an earlier one with the same
        // state. Bodies whose msg lacks a state or an install flag are skipped, but a body without
        // msg throws and fails the test.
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

    /// <summary>
    /// The bodies are an empty answer, a web page sent in place of the file (as a network sign-in
    /// page would be), and a catalogue line whose bundle name climbs out of the folder. Each must
    /// be refused before the old content is touched.
    /// </summary>
    [Theory]
    [InlineData("assetbundles_obfuscate_crc.list", "")]
    [InlineData("assetbundles_obfuscate_crc.list", "<html>sign in to the network</html>")]
    [InlineData("assetbundles_obfuscate_crc.list", "../../escape.assetbundle,1,1,1,2,2,0")]
    [InlineData("assetbundles", "<html>sign in to the network</html>")]
    public void ABadServerCatalogueOrManifestFailsTheUpdateKeepsTheOldContentAndNamesTheAddress(string file, string body)
    {
        using var host = Installed();
        var published = PublishNewerResources(host);
        // The version file still announces 1.0.1, so the update does begin and then meets the bad
        // file.
        File.WriteAllText(Path.Combine(published, "1.0.1", file), body);
        using var server = PublishedGame.Serve(published);

        Launch(host, () => Settings.GetString("started", "") == "v1");

        Assert.Equal(1, Settings.GetInt(AssetbundleUpdater.FailedKey, -1));
        // Without a version file in the package folder, the broken update does not count as
        // installed content.
        Assert.False(File.Exists(Path.Combine(AssetBundleUtility.GetPersistentDataPath("package"), "res_version.bytes")));
        // The log has to give the full address, so that a reader can tell which served file was
        // bad.
        Assert.Contains(host.Sink.Texts, t => t.Contains(server.Url("/cdn/1.0.1/" + file), StringComparison.Ordinal));
    }

    [Fact]
    public void AServerVersionFileWithoutAVersionUpdatesNothingAndNamesItsAddress()
    {
        using var host = Installed();
        var published = PublishNewerResources(host);
        // Here the version file itself is bad, so no newer version is ever seen and no update
        // begins.
        File.WriteAllText(Path.Combine(published, "res_version.bytes"), "<html>sign in to the network</html>");
        using var server = PublishedGame.Serve(published);

        Launch(host, () => Settings.GetString("started", "") == "v1");

        // That is why the failure key is absent here, while a bad catalogue or manifest sets it to
        // 1.
        Assert.False(Settings.HasKey(AssetbundleUpdater.FailedKey));
        Assert.Contains(host.Sink.Texts, t => t.Contains(server.Url("/cdn/res_version.bytes"), StringComparison.Ordinal)
            && t.Contains("holds no version", StringComparison.Ordinal));
    }

    [Fact]
    public void AServerThatFailsEveryBundleLeavesTheOldGameRunning()
    {
        using var host = Installed();
        var published = PublishNewerResources(host);
        using var server = PublishedGame.Serve(published);
        // These routes are registered after the good ones and take their place. Version file,
        // catalogue and manifest still answer normally, so the failure comes at the bundle
        // downloads.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(published, "1.0.1"), "*.assetbundle"))
            server.Serve("/cdn/1.0.1/" + Path.GetFileName(file), new ServedRoute { Status = 500, Body = Encoding.UTF8.GetBytes("down") });

        Launch(host, () => Settings.GetString("started", "") == "v1");

        Assert.Equal(1, Settings.GetInt(AssetbundleUpdater.FailedKey, -1));
    }

    [Fact]
    public void ABundleThatAlwaysArrivesDamagedIsTriedFourTimesAndTheOldGameRuns()
    {
        using var host = Installed();
        var published = PublishNewerResources(host);
        using var server = PublishedGame.Serve(published);
        // An update has no need to fetch a bundle that is the same in both versions, so damaging
        // one might go unnoticed. The test takes the first bundle, in ordinal name order, that is
        // new in 1.0.1 or differs from 1.0.0; First throws if there is none.
        var changed = Directory.EnumerateFiles(Path.Combine(published, "1.0.1"), "*.assetbundle").Order(StringComparer.Ordinal).First(f =>
        {
            var old = Path.Combine(published, "1.0.0", Path.GetFileName(f));
            return !File.Exists(old) || !File.ReadAllBytes(old).AsSpan().SequenceEqual(File.ReadAllBytes(f));
        });
        var route = "/cdn/1.0.1/" + Path.GetFileName(changed);
        var damaged = File.ReadAllBytes(changed);
        // Flipping the bits of the last byte keeps the length, so a size check would pass and only
        // a check of the content can notice.
        damaged[^1] ^= 0xFF;
        server.Serve(route, damaged);

        Launch(host, () => Settings.GetString("started", "") == "v1");

        // The download's own check turns the damaged arrival into a failed transfer, and the fourth ends the update.
        Assert.Equal(1, Settings.GetInt(AssetbundleUpdater.FailedKey, -1));
        // The count is exact: a fifth request would mean retrying past the limit, and fewer would
        // mean giving up early. The path must match in full, so a request with a query would not
        // be counted.
        Assert.Equal(4, server.Requests.Count(r => r.Path == route));
        Assert.Contains(host.Sink.Texts, t => t.Contains("err : crc check failed !", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(AssetBundleUtility.GetPersistentDataPath("package"), "res_version.bytes")));
    }

    [Fact]
    public void ANewerApplicationOpensTheStoreDialogAndNoGame()
    {
        using var host = Installed();
        var published = Path.Combine(host.DataDir, "published");
        // The application version rises from 6.0.181 to 6.1.0, and not just the resource version.
        // Such content is not installed over the old application; the player is sent to the store.
        PublishedGame.Pack(host.DataDir, Game("v3"), "6.1.0", "1.0.2", null, published);
        using var server = PublishedGame.Serve(published);

        Launch(host, () => UIUpdateAppConfirm.Instance.UIGameObject != null);
        // The extra frames give a game that wrongly starts behind the dialog time to show itself
        // in "started".
        host.Frames(200);

        Assert.Equal("", Settings.GetString("started", ""));
        Assert.False(Settings.HasKey(AssetbundleUpdater.FailedKey));
        var dialog = UIUpdateAppConfirm.Instance.UIGameObject!;
        // The close button is hidden, so the dialog cannot be dismissed to get into the old game.
        Assert.False(dialog.Transform.Find("board/btn_close")!.SceneObject.ActiveSelf);
        Assert.Equal(SceneObject.Find(AssetbundleUpdater.UpdateNodePath)!.Transform, dialog.Transform.Parent);
    }

    // Each start counts itself and asks for the next relaunch after the seconds of game time that its round
    // names, from at once to past the moment the last start's updater removes itself (half a second).
    private static Dictionary<string, string> Relaunching(string delays) => new()
    {
        ["GameRes/Common/Main.lua"] = """
            function Update(dt, unscaled)
              if relaunchIn then
                relaunchIn = relaunchIn - dt
                if relaunchIn <= 0 then
                  relaunchIn = nil
                  Host.Engine.SceneObject("Relaunch"):AddComponent(typeof(Host.Relaunch))
                end
              end
            end
            function LateUpdate() end
            function FixedUpdate(step) end
            """,
        ["GameRes/GameMain.lua"] = """
            GameMain = {}
            local delays = { DELAYS }
            function GameMain.Start()
              local settings = Host.Engine.Settings
              local n = settings.GetInt("starts", 0) + 1
              settings.SetInt("starts", n)
              relaunchIn = delays[n]
            end
            """.Replace("DELAYS", delays, StringComparison.Ordinal),
    };

    /// <summary>Where a stuck launch stands: the updater, the asset manager and the last breadcrumbs of each step.</summary>
    private static string Where()
    {
        // The updater may already be gone, hence the null-conditional read below. For each step
        // the "_tmp" value is preferred, then the plain one, and "-" marks a step with neither.
        var updater = SceneObject.FindAnyOfType<AssetbundleUpdater>();
        var assets = KilnBundleManager.Instance;
        string[] keys = ["AppLaunchTrunkStateRelaunch", "StartCheckGengxinRelaunch", "XLuaManagerStartGameRelaunch", "InitializedByCoroutineRelaunch", "DownloadServerVersionRelaunch"];
        return $"updater alive {EngineObject.IsAlive(updater)}, checking {updater?.IsChecking}; assets initialised {assets.Initialized}, fetching versions {assets.DownloadingServerVersion}; "
            + string.Join(", ", keys.Select(k => k + "=" + Settings.GetString(k + "_tmp", Settings.GetString(k, "-"))));
    }

    [Fact]
    public void EveryRelaunchStartsTheGameHoweverSoonAfterTheLastStartItComes()
    {
        // Start n asks for a relaunch after the nth delay: start 4, for example, waits 0.1
        // seconds. Ten delays give eleven starts, as the eleventh finds nil in the Lua table and
        // asks for nothing. The values lie closest together around the half second at which an
        // updater removes itself.
        string[] delays = ["0", "0", "0.02", "0.1", "0.3", "0.45", "0.5", "0.55", "0.8", "0"];
        using var host = new HostEngine();
        PublishedGame.Pack(host.DataDir, Relaunching(string.Join(", ", delays)), "6.0.181", "1.0.0", host.Runtime.Paths.PackageFolder, Path.Combine(host.DataDir, "published"));
        using var server = PublishedGame.Serve(Path.Combine(host.DataDir, "published"));

        LaunchScene.Build();
        for (var start = 1; start <= delays.Length + 1; start++)
        {
            var n = start;
            // The test is "at least n" because a relaunch with no delay may already have raised
            // the counter further.
            Assert.True(host.RunUntil(() => Settings.GetInt("starts", 0) >= n, 20),
                $"start {n} never came; errors: {string.Join("; ", host.Sink.Texts)} " + Where());
        }
        Assert.True(host.RunUntil(() => !EngineObject.IsAlive(SceneObject.FindAnyOfType<AssetbundleUpdater>()), 5), "the last updater outlived its game start");
        // Exactly eleven starts: one more would mean that a relaunch had started the game twice.
        Assert.Equal(delays.Length + 1, Settings.GetInt("starts", 0));
    }

    [Fact]
    public void AnUpdaterCheckingInItsFirstFrameAsksForTheManifestUnderItsOwnTimeStamp()
    {
        // A relaunch creates a fresh updater and checks at once; with the server's versions already known the
        // check reaches the manifest request before the updater's first frame.
        using var host = Installed();
        var published = PublishNewerResources(host);
        using var server = PublishedGame.Serve(published);
        var assets = KilnBundleManager.Instance;
        assets.SetRuntimeMode();
        assets.DownloadServerVersion();
        assets.InitializedByCoroutine();
        // Both conditions are needed. While the server's versions were still being fetched, the
        // check would have to wait, and the updater would get its first frame before asking for
        // the manifest.
        Assert.True(host.RunUntil(() => assets.Initialized && !assets.DownloadingServerVersion), "the asset manager never started");

        var updater = AssetbundleUpdater.Instance;
        // No frame runs between obtaining the updater and this call, which is the situation under
        // test.
        updater.StartCheckGengxin();
        Assert.True(host.RunUntil(() => Settings.GetString("started", "") == "v2"), "the update never ran");

        var manifest = server.Requests.Single(r => r.Path.StartsWith("/cdn/1.0.1/assetbundles?v", StringComparison.Ordinal)).Path;
        // The number after "?v" is cut out and parsed, so "?v12.5" would give 12.5. Zero would
        // mean that the request went out before the updater had a time stamp.
        Assert.True(double.Parse(manifest[(manifest.IndexOf("?v", StringComparison.Ordinal) + 2)..], System.Globalization.CultureInfo.InvariantCulture) > 0, manifest);
    }

    [Fact]
    public void AnUpdaterRemovedBeforeTheGameStartSaysSo()
    {
        using var host = Installed();
        using var silent = new SilentPort();
        Settings.SetString("debug_resServer", silent.Url("/cdn/"));
        // The address has to keep the version check unanswered, so that the updater is still
        // checking when it is destroyed.
        Launch(host, () => SceneObject.FindAnyOfType<AssetbundleUpdater>() is { IsChecking: true });

        EngineObject.Destroy(SceneObject.FindAnyOfType<AssetbundleUpdater>()!.SceneObject);
        // The removal and its message get two frames to happen before the log is read.
        host.Frames(2);

        Assert.Contains(host.Sink.Texts, t => t.Contains("removed before the game started", StringComparison.Ordinal));
        Assert.Equal("", Settings.GetString("started", ""));
    }
}
