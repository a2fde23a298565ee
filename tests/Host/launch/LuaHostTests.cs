/*
 * Drives the Lua host through whole launches on small script sets: loading and reloading modules,
 * forwarding frames and life-cycle events, reporting errors, quitting, retrying without a state
 * and closing dropped states. Nearly every test starts a host with LuaGame.Start, calls Restart on
 * the shared XLuaManager instance to get a state, usually StartGame to run the game's scripts, and
 * then steps frames. Results come back as text through Eval, and reported errors through Errors.
 * Taking the errors just before the step under test discards what the set-up logged.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class LuaHostTests
{
    /// <summary>
    /// Takes one Lua expression, evaluates it in the current state and gives its first result as
    /// culture-independent text. The state must exist already. A nil result reads as "nil", so an
    /// unset global can be compared like any other value.
    /// </summary>
    private static string Eval(string expression) =>
        XLuaManager.Instance.GetLuaEnv()!.DoString("return " + expression)[0] is { } value
            ? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!
            : "nil";

    /// <summary>Every error reported since the last take: those the pump handed on per frame, then those still queued.</summary>
    private sealed class Errors
    {
        private readonly List<string> pumped = new();

        public Errors() => LoggerHelper.Instance.RegisterCustomerLoggerError(pumped.Add);

        public List<string> Take()
        {
            // ToList has to run before the Clear below: Concat is lazy, and enumerating it later
            // would find the pumped list already emptied.
            var all = pumped.Concat(HostErrors.Drain()).ToList();
            pumped.Clear();
            return all;
        }
    }

    // The launch record is never sent here, so breadcrumbs wait under their pending keys.
    private static string Breadcrumb(string key) => Settings.GetString(key + "_tmp", "");

    /// <summary>
    /// Copies the recorded scripts before changing them, so the set the other tests start from
    /// stays as it is. An existing path is replaced and a new one added; a caller that needs a path
    /// gone removes it from the copy.
    /// </summary>
    private static Dictionary<string, string> With(params (string Path, string Text)[] changes)
    {
        var scripts = new Dictionary<string, string>(LuaGame.Recording);
        foreach (var (path, text) in changes)
            scripts[path] = text;
        return scripts;
    }

    [Fact]
    public void Modules_come_from_the_packed_bundles_with_the_update_folder_searched_first()
    {
        using var host = LuaGame.Start(LuaGame.Recording);
        var lua = XLuaManager.Instance;
        Assert.Equal(("gameres.assetbundle", "gameres2.assetbundle"), (lua.BaseAssetbundleName, lua.UpdateAssetbundleName));
        lua.Restart();
        // Both folders can supply this module, and the global it sets shows that the GameRes2 copy
        // won.
        Assert.Equal("GameRes2", Eval("util_from"));
        Assert.Equal("1", Eval("require('deep.er.leaf')"));
        // The loader's changed name names the chunk, so a script's errors point at its module path.
        Assert.Equal("@Common/Main.lua", Eval("debug.getinfo(Update, 'S').source"));

        // A second plain require would hand back the cached module. ReloadScript runs the script
        // again, which takes its run count from 1 to 2.
        lua.ReloadScript("deep.er.leaf");
        Assert.Equal("2", Eval("leaf_runs"));
        var errors = new Errors();
        errors.Take();
        lua.ReloadScript("no.such");
        var missing = errors.Take();
        // The loader reports first, with the dots of the module name turned into slashes and
        // .lua.bytes added. Lua's own failure comes last, and whatever lies between is not
        // checked.
        Assert.Equal("MapAssetPath failed : GameRes/no/such.lua.bytes", missing[0]);
        Assert.StartsWith("Lua exception : ", missing[^1]);
        Assert.Contains("module 'no.such' not found", missing[^1]);
    }

    [Fact]
    public void Scripts_reload_modules_run_chunks_and_pass_the_back_key_through_the_host()
    {
        using var host = LuaGame.Start(LuaGame.Recording);
        var lua = XLuaManager.Instance;
        var errors = new Errors();
        lua.Restart();
        lua.StartGame();
        errors.Take();
        // The chunk calls the host from inside Lua. SafeDoString has to catch the inner error, or
        // the outer chunk would stop before OnClickEscape and never return its values.
        var results = lua.GetLuaEnv()!.DoString("""
            local X = Host.XLuaManager
            local host = X.Instance
            require("deep.er.leaf")
            host:ReloadScript("deep.er.leaf")
            host:SafeDoString("error('inner chunk broke')")
            host:OnClickEscape()
            return X.BaseLuaAssetName .. " " .. X.UpdateLuaAssetName .. " " .. host.UpdateAssetbundleName,
              leaf_runs, host.HasGameStart, table.concat(events, "|")
            """);
        // leaf_runs is 2 because require ran the leaf once and ReloadScript once more; Lua
        // integers arrive as long.
        Assert.Equal(new object?[] { "GameRes GameRes2 gameres2.assetbundle", 2L, true, "start true|escape" }, results);
        Assert.Contains(errors.Take(), e => e.StartsWith("Lua exception : ", StringComparison.Ordinal) && e.Contains("inner chunk broke"));
    }

    [Fact]
    public void A_module_name_is_text_and_never_runs_as_code()
    {
        using var host = LuaGame.Start(LuaGame.Recording);
        var lua = XLuaManager.Instance;
        var errors = new Errors();
        lua.Restart();
        errors.Take();
        // Pasted into source text such as require('...') or a table index in double quotes, these
        // names would end the string and run the assignment. The global must stay nil after both
        // calls.
        lua.ReloadScript("x') injected = true --");
        lua.ReloadScript("x\"] = nil injected = true --");
        Assert.Equal("nil", Eval("injected"));
        // The whole name, quote and all, reaches the loader as a path.
        Assert.Contains("MapAssetPath failed : GameRes/x') injected = true --.lua.bytes", errors.Take());
    }

    private sealed class AnyScene : ISceneSource
    {
        /// <summary>
        /// Accepts any scene name and leaves the target as it is, so a scene can be loaded without
        /// content.
        /// </summary>
        public bool TryPopulate(string sceneName, Scene target) => true;
    }

    /// <summary>
    /// Raises each kind of event once and runs exactly two frames, the figure the frame counts in
    /// the test rely on. Press and release are a frame apart, and the second scene name holds a
    /// quote, a backslash and a newline to show that names arrive unchanged.
    /// </summary>
    private static void AllEvents(HostEngine host)
    {
        host.Runtime.Input.Enqueue(InputEvent.KeyPress(Key.Escape));
        host.Frames();
        host.Runtime.Input.Enqueue(InputEvent.KeyRelease(Key.Escape));
        host.Runtime.SetPaused(true);
        host.Runtime.SetPaused(false);
        host.Runtime.RaiseLowMemory();
        host.Runtime.Scenes.Load("Main", SceneLoadMode.Single);
        host.Runtime.Scenes.Load("Lobby \"2\"\\\n", SceneLoadMode.Additive);
        host.Frames();
    }

    [Fact]
    public void Frames_reach_the_scripts_once_bound_but_life_cycle_events_only_after_the_game_has_started()
    {
        using var host = LuaGame.Start(LuaGame.Recording);
        host.Runtime.Scenes.AddSource(new AnyScene());
        InputEventHelp.Instance.Startup();
        var lua = XLuaManager.Instance;
        lua.Restart();
        AllEvents(host);
        // Update and LateUpdate ran in both frames, yet no event was recorded, because StartGame
        // has not been called.
        Assert.Equal(("", "2", "2"), (Eval("table.concat(events, '|')"), Eval("frames"), Eval("lates")));

        lua.StartGame();
        Assert.True(lua.HasGameStart);
        AllEvents(host);
        // The number after each level name is 0 for the single load and 1 for the additive one,
        // and it must arrive as a Lua integer, not a float.
        Assert.Equal(
            "start true|escape|pause true|pause false|low memory|level Main integer 0|level Lobby \"2\"\\\n integer 1",
            Eval("table.concat(events, '|')"));
        // Two frames before StartGame and two after it: starting the game keeps the same state, so
        // the count goes on from 2.
        Assert.Equal("4", Eval("frames"));
        Assert.True(int.Parse(Eval("fixed"), System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.Equal(Time.FixedDeltaTime, float.Parse(Eval("fixed_step"), System.Globalization.CultureInfo.InvariantCulture), 5);

        // A restart brings a new state with an empty events table and clears the started flag, so
        // the same events go unrecorded again.
        lua.Restart();
        Assert.False(lua.HasGameStart);
        AllEvents(host);
        Assert.Equal("", Eval("table.concat(events, '|')"));
    }

    [Fact]
    public void Quit_empties_the_requester_pools_even_before_any_state_exists_and_then_tells_a_started_game()
    {
        using (var host = new HostEngine())
        {
            var cacheFolder = AssetBundles.AssetBundleUtility.GetCacheDataPath();
            AssetBundles.BestHttpSmallFileResourceWebRequester.Create("a.assetbundle", "http://127.0.0.1:9/a.assetbundle", cacheFolder, 1, 1);
            AssetBundles.BestHttpLargeFileResourceWebRequester.Create("b.assetbundle", "http://127.0.0.1:9/b.assetbundle", cacheFolder, 1, 1, true, false);
            // Only Startup is called, not Restart, so the quit arrives with no Lua state to tell;
            // the pools must be emptied all the same.
            XLuaManager.Instance.Startup();
            host.Runtime.RequestQuit();
            host.Frames();
            Assert.Empty(AssetBundles.BestHttpSmallFileResourceWebRequester.DownloadingCollection);
            Assert.Empty(AssetBundles.BestHttpLargeFileResourceWebRequester.DownloadingCollection);
        }
        // The first host is disposed by the end of its using block before this one starts, as both
        // work through the same XLuaManager.Instance.
        using (var host = LuaGame.Start(LuaGame.Recording))
        {
            XLuaManager.Instance.Restart();
            XLuaManager.Instance.StartGame();
            host.Runtime.RequestQuit();
            host.Frames();
            Assert.Equal("start true|quit", Eval("table.concat(events, '|')"));
        }
    }

    [Fact]
    public void A_script_error_is_logged_with_its_stack_and_the_game_still_counts_as_started()
    {
        var scripts = With(
            ("GameRes/GameMain.lua", "GameMain = {}\nfunction GameMain.Start()\n  local t = nil\n  return t.field\nend\n"),
            ("GameRes/Common/Main.lua", "function Update() error('update broke') end\nfunction LateUpdate() end\n"));
        using var host = LuaGame.Start(scripts);
        var lua = XLuaManager.Instance;
        var errors = new Errors();
        lua.Restart();
        errors.Take();
        lua.StartGame();
        Assert.True(lua.HasGameStart);
        var start = Assert.Single(errors.Take());
        Assert.StartsWith("Lua exception : GameMain.lua:4: attempt to index a nil value (local 't')\n ", start);
        Assert.Contains("stack traceback:\n\tGameMain.lua:4: in function <GameMain.lua:2>", start);
        // The completion breadcrumb is written even though Start raised.
        Assert.Equal("StartGameComplete", Breadcrumb("XLuaManagerStartGame"));

        // The broken function stays bound and logs once per frame; the missing FixedUpdate logs nothing.
        host.Frames(3);
        var frames = errors.Take();
        Assert.Equal(3, frames.Count);
        Assert.All(frames, e => Assert.StartsWith("luaUnityUpdate err : Common/Main.lua:1: update broke\n", e));
    }

    [Fact]
    public void A_missing_hook_is_reported_under_its_own_name_with_no_host_stack()
    {
        // Only Start is defined, so the low-memory and quit hooks are both missing when their
        // events come.
        using var host = LuaGame.Start(With(("GameRes/GameMain.lua", "GameMain = {}\nfunction GameMain.Start() end\n")));
        var lua = XLuaManager.Instance;
        var errors = new Errors();
        lua.Restart();
        lua.StartGame();
        errors.Take();
        host.Runtime.RaiseLowMemory();
        host.Runtime.RequestQuit();
        host.Frames();
        // Comparing the entire messages, in the order the events were raised, also proves that no
        // stack text follows them.
        Assert.Equal(
            ["Lua exception : 'GameMain.OnLowMemory' is not a function (a nil value)", "Lua exception : 'GameMain.OnApplicationQuit' is not a function (a nil value)"],
            errors.Take());
    }

    /// <summary>
    /// Each row gives the text of Main.lua, the text of GameMain.lua and the expected report. In
    /// the first, reading Start runs an __index that indexes the unset global Base. In the second,
    /// GameMain is never set and reading it from _G raises; level 2 blames the caller, which is the
    /// host and not a Lua function, so the message carries no script position.
    /// </summary>
    public static TheoryData<string, string, string> FailingLookups => new()
    {
        {
            "events = {}",
            "GameMain = setmetatable({}, { __index = function(_, k) return Base[k] end })",
            "Lua exception : 'GameMain.Start' is not a function (reading it raised: GameMain.lua:1: attempt to index a nil value (global 'Base'))"
        },
        {
            "setmetatable(_G, { __index = function(_, k) error('undeclared global ' .. k, 2) end })",
            "",
            "Lua exception : the global 'GameMain' is not a table (reading it raised: undeclared global GameMain)"
        },
    };

    [Theory]
    [MemberData(nameof(FailingLookups))]
    public void A_hook_whose_lookup_raises_is_reported_missing_with_what_the_lookup_raised(string main, string gameMain, string report)
    {
        using var host = LuaGame.Start(With(("GameRes/Common/Main.lua", main), ("GameRes/GameMain.lua", gameMain)));
        var lua = XLuaManager.Instance;
        var errors = new Errors();
        lua.Restart();
        lua.StartGame();
        host.Frames();
        // Contains and not Equal, so other reports from these scripts do not matter here.
        Assert.Contains(report, errors.Take());
    }

    [Fact]
    public void A_syntax_error_in_the_entry_module_keeps_the_state_with_nothing_bound()
    {
        // The packer refuses a script that does not compile, so the broken module comes as a ready-made text
        // asset, as content packed by other means would.
        var scripts = With(("GameRes/Common/Main.lua.bytes", "function Update( broken"));
        // The source form has to go, so that the ready-made asset is the only Common/Main the game
        // can load.
        scripts.Remove("GameRes/Common/Main.lua");
        using var host = LuaGame.Start(scripts);
        var lua = XLuaManager.Instance;
        var errors = new Errors();
        lua.Restart();
        Assert.NotNull(lua.GetLuaEnv());
        Assert.Contains(errors.Take(), e => e.StartsWith("Lua exception : ", StringComparison.Ordinal) && e.Contains("Common/Main.lua"));
        // With no update function bound, the frames below have nothing to call and therefore log
        // nothing.
        Assert.Null(lua.GetComponent<LuaUnityUpdater>()!.luaUnityUpdate);
        host.Frames(2);
        Assert.Empty(errors.Take());
    }

    [Fact]
    public void Starting_without_a_state_retries_every_two_frames_until_a_state_can_be_made()
    {
        using var host = LuaGame.Start(LuaGame.Recording);
        var lua = XLuaManager.Instance;
        var errors = new Errors();
        // Keeps the working factory, which is put back later to let a retry succeed.
        var make = lua.CreateState;
        lua.CreateState = () => null;
        errors.Take();
        lua.StartGame();
        Assert.Equal(["InnerError : XLuaManager StartGame found no Lua state"], errors.Take());
        Assert.Equal("XLuaManagerStartGameLuaEnvNull", Breadcrumb("AppLaunchTrunkState"));
        for (var round = 0; round < 3; round++)
        {
            host.Frames(2);
            // Two frames bring exactly one retry, which logs the failed creation and then the
            // failed start. Retrying on each frame would give four messages here.
            Assert.Equal(["InitLuaEnv null!!!", "InnerError : XLuaManager StartGame found no Lua state"], errors.Take());
        }
        lua.CreateState = make;
        host.Frames(2);
        Assert.True(lua.HasGameStart);
        Assert.Equal("start true", Eval("table.concat(events, '|')"));
        // Runs past two more retry intervals to see that the game stays started.
        host.Frames(4);
        Assert.True(lua.HasGameStart);
    }

    [Fact]
    public void Nothing_runs_after_dispose_and_a_dropped_state_closes_once_no_host_object_holds_its_functions()
    {
        using var host = LuaGame.Start(LuaGame.Recording);
        var lua = XLuaManager.Instance;
        var errors = new Errors();
        lua.Restart();
        var old = lua.GetLuaEnv()!;
        // Registering a Lua function makes a host object hold a reference into the old state,
        // which keeps that state open after the restart.
        old.DoString("Host.LoggerHelper.Instance:RegisterCustomerLoggerError(function(m) end)");
        lua.Restart();
        Assert.NotSame(old, lua.GetLuaEnv());
        Collect();
        // The state is checked only after a collection and then a frame; at this point it is given
        // up but must wait for the logger to let go of its function.
        host.Frames();
        Assert.True(old.IsGivenUp);
        Assert.False(old.IsClosed);

        LoggerHelper.Instance.RegisterCustomerLoggerError(null);
        Collect();
        host.Frames();
        Assert.True(old.IsClosed);

        var current = lua.GetLuaEnv()!;
        lua.Dispose();
        errors.Take();
        // After Dispose there is no state to run in, so both calls must do nothing: no error from
        // the chunk and no complaint about a missing state.
        lua.SafeDoString("error('must not run')");
        lua.OnClickEscape();
        Assert.Empty(errors.Take());
        Collect();
        host.Frames();
        Assert.True(current.IsClosed);
    }

    /// <summary>
    /// Repeats the collection because a finalizer can let go of objects that only the next pass is
    /// able to reclaim. Callers run a frame afterwards so the host can close states that are no
    /// longer held.
    /// </summary>
    internal static void Collect()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}
