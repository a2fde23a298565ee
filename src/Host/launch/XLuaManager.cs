using System.Collections;
using AssetBundles;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;

namespace QuartzHaven;

/// <summary>
/// Owns the one Lua state in which the game's scripts run: creates it with the bundle module loader, loads the
/// entry module, starts the game and rebuilds the state on request. Every chunk and call it makes into the
/// scripts goes through the safe runner, so a script error is logged and the host carries on. What it looks up in the
/// scripts it reads as a script would, through metatables. Life-cycle forwarding lives in its own file.
/// </summary>
public sealed partial class XLuaManager : MonoSingleton<XLuaManager>
{
    public const string luacGameResBaseAssetbundleAssetName = "GameRes";
    public const string luacGameResUpdateAssetbundleAssetName = "GameRes2";
    public const string luacAssetbundleAssetName = "Luac";
    public const string luaScriptsFolder = "LuaScripts";

    private const string EntryModule = "Common.Main";
    private const string GameModule = "GameMain";

    private LuaEnv? luaEnv;
    private LuaUnityUpdater? luaUnityUpdater;
    private Routine? retry;

    public bool HasGameStart { get; private set; }

    public string BaseAssetbundleName { get; private set; } = "";

    public string UpdateAssetbundleName { get; private set; } = "";

    public static string BaseLuaAssetName => luacGameResBaseAssetbundleAssetName;

    public static string UpdateLuaAssetName => luacGameResUpdateAssetbundleAssetName;

    /// <summary>
    /// Makes a new state, or null when none can be had. The engine, the services and the host are what the
    /// scripts see; a different maker stands in only where a failing interpreter has to be shown.
    /// </summary>
    internal Func<LuaEnv?> CreateState { get; set; } = static () => new LuaEnv(new LuaOptions
    {
        Assemblies = [typeof(Runtime).Assembly, typeof(Services.ServiceRegistry).Assembly, typeof(XLuaManager).Assembly],
        Runtime = Runtime.Current,
    });

    protected override void Init()
    {
        BaseAssetbundleName = AssetBundleUtility.AssetBundlePathToAssetBundleName(BaseLuaAssetName)!;
        UpdateAssetbundleName = AssetBundleUtility.AssetBundlePathToAssetBundleName(UpdateLuaAssetName)!;
        SubscribeLifeCycle();
    }

    public LuaEnv? GetLuaEnv() => luaEnv;

    /// <summary>Drops the old state, empties the requester pools and builds a fresh state with "Common.Main" loaded.</summary>
    public void Restart()
    {
        try
        {
            Dispose();
            ClearHttpPool();
            InitLuaEnv();
            OnInit();
        }
        catch (Exception e)
        {
            DropState();
            Logger.LogError("XLuaManager Restart failed : " + e.Message + "\n" + e.StackTrace);
        }
    }

    private void InitLuaEnv()
    {
        luaEnv = CreateState();
        HasGameStart = false;
        if (luaEnv == null)
        {
            Logger.LogError("InitLuaEnv null!!!");
            return;
        }
        luaEnv.AddSearcher(ServeModule);
    }

    private static LuaChunk? ServeModule(string module)
    {
        var chunkName = module;
        var bytes = CustomLoader(ref chunkName);
        return bytes == null ? null : new LuaChunk(bytes, chunkName);
    }

    /// <summary>Loads the entry module and binds the per-frame forwarder to whatever globals it defined.</summary>
    public void OnInit()
    {
        if (luaEnv == null)
            return;
        LoadScript(EntryModule);
        luaUnityUpdater = SceneObject.GetComponent<LuaUnityUpdater>() ?? SceneObject.AddComponent<LuaUnityUpdater>();
        luaUnityUpdater.OnInit(luaEnv);
    }

    public void StartGame()
    {
        var log = LoggerHelper.Instance;
        try
        {
            log.SetBranchStateIndex("XLuaManagerStartGame", "StartGame");
            if (luaEnv == null)
            {
                Logger.LogError("InnerError : XLuaManager StartGame found no Lua state");
                log.SetStateIndex("AppLaunchTrunkState", "XLuaManagerStartGameLuaEnvNull", true);
                StartRetry();
                return;
            }
            log.SetBranchStateIndex("XLuaManagerStartGame", "StartGame1");
            if (GameUtility.IsUseKiln())
                SafeRun(static env => env.RawSetGlobal("IS_USE_KILN", true));
            log.SetBranchStateIndex("XLuaManagerStartGame", "StartGame2");
            LoadScript(GameModule);
            log.SetBranchStateIndex("XLuaManagerStartGame", "StartGame3");
            SafeCall("Start");
            log.SetBranchStateIndex("XLuaManagerStartGame", "StartGameComplete");
            // A failure inside the scripts has been logged; the game counts as started all the same.
            HasGameStart = true;
        }
        catch (Exception e)
        {
            Logger.LogError("InnerError : XLuaManager StartGame failed : " + e.Message);
            log.SetStateIndex("AppLaunchTrunkState", "XLuaManagerStartGameLuaException", true);
            StartRetry();
        }
    }

    /// <summary>One pending retry at a time; each round rebuilds and starts again, with no limit on rounds.</summary>
    private void StartRetry()
    {
        if (retry is { IsDone: false })
            return;
        retry = StartRoutine(RetryStart());
    }

    private IEnumerator RetryStart()
    {
        yield return null;
        Restart();
        yield return null;
        retry = null;
        StartGame();
    }

    /// <summary>Runs a chunk; a failure is logged with its Lua stack and the caller goes on as if it had run.</summary>
    public void SafeDoString(string scriptContent)
    {
        if (luaEnv == null)
            return;
        try
        {
            luaEnv.DoString(scriptContent, "chunk");
        }
        catch (Exception e)
        {
            LogScriptError(e);
        }
    }

    public void ReloadScript(string scriptName)
    {
        SafeRun(env => env.Unload(scriptName));
        LoadScript(scriptName);
    }

    // The name goes to require as a value, never pasted into code.
    private void LoadScript(string scriptName) => SafeRun(env => env.Require(scriptName));

    /// <summary>
    /// Calls a function of the script table GameMain as the safe runner runs a chunk. Both are looked up as a
    /// script would read them, so a GameMain built on a base class and globals kept by a guard are found, while
    /// a guard's complaint about a name it does not know counts as the name being absent. A missing table or
    /// function is reported under its own name, with no stack: nothing ran, so there is none to show.
    /// </summary>
    private void SafeCall(string function, params ReadOnlySpan<object?> args)
    {
        if (luaEnv == null)
            return;
        try
        {
            if (!luaEnv.TryCallTableFunction(GameModule, function, out var missing, args))
                Logger.LogError("Lua exception : " + missing);
        }
        catch (Exception e)
        {
            LogScriptError(e);
        }
    }

    private void SafeRun(Action<LuaEnv> step)
    {
        if (luaEnv == null)
            return;
        try
        {
            step(luaEnv);
        }
        catch (Exception e)
        {
            LogScriptError(e);
        }
    }

    private static void LogScriptError(Exception e) => Logger.LogError("Lua exception : " + e.Message + "\n " + e.StackTrace);

    /// <summary>Gives the state up; it closes once no host object holds a function or table of it.</summary>
    public override void Dispose()
    {
        if (luaUnityUpdater != null)
            luaUnityUpdater.OnDispose();
        DropState();
    }

    private void DropState()
    {
        var old = luaEnv;
        luaEnv = null;
        HasGameStart = false;
        if (old == null)
            return;
        // The dropped game's listeners would run its scripts at the next game's broadcasts, and keep the dropped
        // state, with all it holds, alive for the rest of the process.
        Messenger.RemoveListenersOf(old.MadeDelegate);
        old.Dispose();
        // Nothing can give back what the dropped scripts held; left, it would keep serving the content they loaded.
        kiln.Assets.GiveUpScriptHoldings();
        AssetBundleManager.Registered?.GiveUpScriptHoldings();
    }

    public void ClearHttpPool() => HttpRequesterPools.ClearAll();

    protected override void OnDestroy()
    {
        UnsubscribeLifeCycle();
        Dispose();
    }
}
