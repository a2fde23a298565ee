using System.Collections;
using AssetBundles;

namespace QuartzHaven;

/// <summary>
/// Added by the scripts to restart the game without restarting the application: loading screen, a fresh asset
/// manager, server versions and the update check again, which ends in a new Lua state and game start.
/// </summary>
public sealed class Relaunch : QuartzHaven.Engine.Component
{
    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var logger = LoggerHelper.Instance;
        logger.StartTiming("GameReLaunch");
        logger.SetRelaunchState(true);
        logger.LogAppReLaunchToSplunk();
        logger.SetStateIndex("AppLaunchTrunkState", "AppReLaunch", true);
        LaunchUI.instance.Init();
        LaunchUI.instance.SetProgress(0.05f);
        XLuaManager.Instance.Dispose();
        var assets = KilnBundleManager.Instance;
        yield return StartRoutine(assets.Cleanup());
        // Still true from the last round; the wait below must see the new one.
        assets.Initialized = false;
        assets.InitializedByCoroutine();
        assets.DownloadServerVersion();
        while (!assets.Initialized)
            yield return null;
        LaunchUI.instance.SetVersionText(assets.GetClientAppVersion(), assets.GetClientResVersion());
        logger.LogToSplunk("4503", "1010", "RelaunchABManagerInitialized", "", false);
        AssetbundleUpdater.Instance.StartCheckGengxin();
    }
}
