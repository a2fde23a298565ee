using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven;

public sealed partial class SDKManager
{
    /// <summary>
    /// Starts the SDKs in a fixed order. Each step is guarded on its own: a failure is logged and the next
    /// step still runs, so the launch never sees one. The SDKs finish starting later, through their callbacks.
    /// </summary>
    public void InitSDK()
    {
        RunStep("PrepareFirebaseInit", nameof(FirebaseInit), FirebaseInit);
        RunStep("PrepareAppleLoginInit", nameof(AppleLoginInit), AppleLoginInit);
        RunStep("PrepareFacebookInit", nameof(FacebookInit), FacebookInit);
        RunStep("PrepareInitHelpShift", nameof(InitHelpShift), InitHelpShift);
        LoggerHelper.Instance.SetStateIndex("AppLaunchTrunkState", "SDKManagerInitDone", true);
    }

    private static void RunStep(string state, string method, Action step)
    {
        try
        {
            LoggerHelper.Instance.SetStateIndex("AppLaunchTrunkState", state, true);
            step();
        }
        catch (Exception e)
        {
            Logger.LogError("InnerError: " + method + " with error = " + e.Message);
        }
    }

    private void FirebaseInit()
    {
        var sdk = ServiceRegistry.MobileSdk;
        Task<string> check;
        try
        {
            sdk.SetLogLevelErrorsOnly();
            check = sdk.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Logger.LogError("InnerError : " + e.Message);
            return;
        }
        var runtime = Runtime.Current;
        check.ContinueWith(t => runtime.MainThread.Post(() => OnDependencies(t)), TaskScheduler.Default);
    }

    private void OnDependencies(Task<string> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : "Faulted (" + check.Exception?.GetBaseException().Message + ")";
        if (status != IMobileSdk.Available)
        {
            Logger.LogError("InnerError: Could not resolve all mobile SDK dependencies: " + status);
            return;
        }
        app = ServiceRegistry.MobileSdk.DefaultApp;
        var crashes = ServiceRegistry.CrashReporter;
        crashes.SetUserId(GetAndroidID());
        crashes.CollectionEnabled = true;
        crashes.ReportUncaughtExceptionsAsFatal = true;
        isFirebaseInitialized = true;
        FirebaseRCManager.Instance.FetchDataAsync();
        var messaging = ServiceRegistry.PushMessaging;
        var runtime = Runtime.Current;
        // The SDK raises these on a thread of its own; the facade's fields are the main thread's.
        messaging.TokenReceived += token => MainThread.Run(runtime, () => OnTokenReceived(this, token));
        messaging.MessageReceived += message => MainThread.Run(runtime, () => OnMessageReceived(this, message));
        StartRoutine(RefreshToken(messaging));
    }

    private System.Collections.IEnumerator RefreshToken(IPushMessaging messaging)
    {
        Task? deletion = null;
        Task? request = null;
        try
        {
            deletion = messaging.DeleteTokenAsync();
        }
        catch (Exception e)
        {
            ReportTokenFailure(e);
        }
        if (deletion == null)
            yield break;
        while (!deletion.IsCompleted)
            yield return null;
        // A cancelled step ends the refresh as a failed one does: a new token is asked for only after the old is gone.
        if (!LogTaskCompletion(deletion, "DeleteToken"))
        {
            ReportTokenFailure(FailureOf(deletion));
            yield break;
        }
        try
        {
            request = messaging.GetTokenAsync();
        }
        catch (Exception e)
        {
            ReportTokenFailure(e);
        }
        if (request == null)
            yield break;
        while (!request.IsCompleted)
            yield return null;
        if (!LogTaskCompletion(request, "GetToken"))
            ReportTokenFailure(FailureOf(request));
    }

    private static Exception FailureOf(Task task) => task.Exception?.GetBaseException() ?? new TaskCanceledException(task);

    private static void ReportTokenFailure(Exception e)
    {
        if (Settings.GetInt("QH_catch_firebase_exception", 0) == 1)
            Logger.LogError("InnerError : token refresh failed: " + e.Message);
    }

    /// <summary>Only the token that the SDK's event delivers is kept; the token requested by the refresh is not.</summary>
    public void OnTokenReceived(object sender, string token) => firebaseFCMToken = token;

    public void OnMessageReceived(object sender, IReadOnlyDictionary<string, string> message)
    {
    }

    /// <summary>Looks at an SDK task's outcome and reports nothing; the callers ignore the answer.</summary>
    private bool LogTaskCompletion(Task task, string operation)
    {
        if (task.IsCanceled)
            return false;
        if (task.IsFaulted)
        {
            foreach (var inner in task.Exception!.Flatten().InnerExceptions)
                _ = inner.Message;
            return false;
        }
        return task.IsCompleted;
    }

    private void AppleLoginInit()
    {
        var plugin = ServiceRegistry.AppleSignIn;
        if (!plugin.IsCurrentPlatformSupported)
            return;
        _appleAuthManager = plugin;
        if (Settings.HasKey(AppleUserIdKey))
            CheckCredentialStatusForUserId(Settings.GetString(AppleUserIdKey));
    }

    private void FacebookInit()
    {
        try
        {
            var social = ServiceRegistry.SocialLogin;
            if (social.IsInitialized)
            {
                ActivateAndAskForLinks(social);
                return;
            }
            social.Init(() =>
            {
                if (!social.IsInitialized)
                    Logger.LogError("InnerError: Failed to Initialize the social login SDK");
                else
                    ActivateAndAskForLinks(social);
            });
        }
        catch (Exception e)
        {
            Logger.LogError("InnerError : " + e.Message);
        }
    }

    private void ActivateAndAskForLinks(ISocialLogin social)
    {
        social.ActivateApp();
        social.GetAppLink(DeepLinkCallback);
        social.FetchDeferredAppLinkData(DeepLinkCallback);
    }

    /// <summary>Installs the support desk when the build names an account for it.</summary>
    public void InitHelpShift()
    {
        var build = BuildSettings.Current;
        var platformId = build.ServiceKey("support_desk_platform_id");
        if (platformId.Length == 0)
            return;
        var desk = ServiceRegistry.SupportDesk;
        desk.Install(platformId, build.ServiceKey("support_desk_domain"), GetHSInstallConfig());
        desk.SetEventsListener(new HSEventsListener());
    }

    private static Dictionary<string, object> GetHSInstallConfig() => new()
    {
        ["enableInAppNotification"] = GameChannel.ChannelManager.instance.channelName == "Amazon" ? "no" : "yes",
    };

    protected override void OnUpdate() => _appleAuthManager?.Update();

    protected override void OnPause(bool pauseStatus)
    {
        var logger = LoggerHelper.Instance;
        logger.SetBranchStateIndex("LastAppPauseState", pauseStatus ? "1" : "0");
        if (pauseStatus && !hasEnterGame)
            logger.LogAppLaunchToSplunkWhenPause();
        else
            logger.LogToSplunk("", "", "DebugOnApplicationPause", ",app_pause=" + (pauseStatus ? "1" : "0"), false);
    }

    protected override void OnQuit() => QuitCleanUp();

    private void QuitCleanUp()
    {
        try
        {
            ClearHttpPool();
            app?.Dispose();
            app = null;
        }
        catch (Exception)
        {
            // The application is ending; nothing is left to tell.
        }
    }

    /// <summary>Ends the application through the quit-helper plug-in, whose class the build names.</summary>
    public void Quit()
    {
        QuitCleanUp();
        var helper = ServiceRegistry.Android.GetSingleton(BuildSettings.Current.ServiceKey("quit_helper_class"), "Instance")
            ?? throw new InvalidOperationException("the quit-helper plug-in is not available");
        helper.Call("AN_Exit");
    }

    /// <summary>Empties the download requesters' pools.</summary>
    public void ClearHttpPool() => HttpRequesterPools.ClearAll();
}
