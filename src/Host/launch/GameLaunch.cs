using System.Collections;
using AssetBundles;
using GameChannel;
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven;

/// <summary>
/// The one component of the launch scene: it shows the splash, runs the start-up steps in order, starts the
/// asset manager and the update check, and hands the screen from the splash to the loading screen once the
/// updater allows it. Resource updates and the game start belong to the updater and the Lua host.
/// </summary>
public sealed partial class GameLaunch : Component
{
    public const string launchLayerPath = "UIRoot/Layers/LaunchLayer";
    public const string splashNodePath = "/splash_node";
    public const string launchNodePath = "/launch_node";

    private SceneObject? splashNodeObj;
    private SceneObject? launchNodeObj;
    private CanvasGroup? splashCanvasGroupCmpt;
    private float leftSplashDelayTime;
    private bool isSplashHiding;

    // The launch component offers the scripts nothing: the splash is the start-up's own business.

    /// <summary>Splash time still to run before the fade, in seconds.</summary>
    internal float LeftSplashDelayTime => leftSplashDelayTime;

    protected override void OnCreate()
    {
        splashNodeObj = LaunchScene.FindNode(launchLayerPath + splashNodePath);
        launchNodeObj = LaunchScene.FindNode(launchLayerPath + launchNodePath);
        splashCanvasGroupCmpt = splashNodeObj?.GetComponent<CanvasGroup>();
        if (splashNodeObj != null)
        {
            if (splashCanvasGroupCmpt != null)
                splashCanvasGroupCmpt.Alpha = 1;
            splashNodeObj.SetActive(true);
            leftSplashDelayTime = 0;
            isSplashHiding = false;
        }
        launchNodeObj?.SetActive(false);
    }

    protected override void OnStart() => StartRoutine(Launch());

    private IEnumerator Launch()
    {
        var logger = LoggerHelper.Instance;
        logger.Startup();
        logger.StartTiming("GameLaunch");
        logger.StartTiming("ShowSplash");
        logger.LogAppLaunchToSplunk();
        Trunk("AppLaunch");
        logger.SetBranchStateIndex("LastAppLaunchTs", ServerLogger.GetTimeStamp());
        ClearResourceFolder();
        ChannelManager.instance.Init(SDKManager.Instance.GetChannelName());

        Step("StartInitSDK");
        SDKManager.Instance.InitSDK();
        Trunk("InitSDKEnd");

        Step("ShowLaunchNode");
        ShowLaunchNode(3);

        var assets = KilnBundleManager.Instance;
        Step("LaunchABManagerStartInitializing");
        assets.SetRuntimeMode();
        Trunk("InitializedByCoroutine");
        assets.InitializedByCoroutine();
        Trunk("DownloadServerVersion");
        assets.DownloadServerVersion();

        Log.Enabled = false;
        Input.MultiTouchEnabled = false;
        Application.TargetFrameRate = 60;
        Screen.SleepTimeout = Screen.NeverSleep;
        Application.BackgroundLoadingPriority = QuartzHaven.Engine.ThreadPriority.High;

        AssetbundleUpdater.Instance.Startup();
        InputEventHelp.Instance.Startup();
        Trunk("LaunchUIUpdateLaunchUI");
        LaunchUI.instance.UpdateLaunchUI();
        Trunk("LaunchUISetProgress");
        LaunchUI.instance.SetProgress(0.01f);
        Trunk("LaunchABManagerWaiting");
        while (!assets.Initialized)
            yield return null;

        LaunchUI.instance.SetVersionText(assets.GetClientAppVersion(), assets.GetClientResVersion());
        Trunk("StartCheckGengxin");
        var updater = AssetbundleUpdater.Instance;
        updater.StartCheckGengxin();
        while (!updater.CanHideSplash)
            yield return null;
        ShowLaunchNode(updater.LuaLoaded ? 0.2f : 1f);
    }

    /// <summary>Begins the hand-over from the splash, or shortens the splash time still to run.</summary>
    internal void ShowLaunchNode(float delay)
    {
        if (isSplashHiding)
        {
            leftSplashDelayTime = Math.Min(leftSplashDelayTime, delay);
            return;
        }
        isSplashHiding = true;
        if (splashNodeObj == null || launchNodeObj == null)
            return;
        launchNodeObj.SetActive(true);
        if (splashCanvasGroupCmpt == null)
        {
            splashNodeObj.SetActive(false);
            return;
        }
        leftSplashDelayTime = delay;
        StartRoutine(HideSplash());
    }

    private IEnumerator HideSplash()
    {
        while (leftSplashDelayTime > 0)
        {
            leftSplashDelayTime -= 0.5f;
            yield return new WaitSeconds(0.5f);
        }
        splashCanvasGroupCmpt!.TweenAlpha(0, 0.3f).SetEase(Ease.Linear);
        yield return new WaitSeconds(1);
        splashNodeObj!.SetActive(false);
        AudioManager.Instance.Play(LaunchChime.ItemName);
        var logger = LoggerHelper.Instance;
        logger.LogToSplunk("4503", "1010", "SplashNodeHided", ",splash_duration=" + logger.StopTiming("ShowSplash"), false);
        logger.StartTiming("LaunchLoading");
    }
}
