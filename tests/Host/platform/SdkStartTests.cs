/*
 * Checks how SDKManager starts, pauses and quits, and how its services' answers get back to the
 * caller. Some tests put scripted services into ServiceRegistry, others steer the desktop ones
 * through settings; either must happen before InitSDK, which uses them. Work finished on other
 * threads shows up only after frames are stepped, so the tests wait on errors, collected request
 * bodies or callback values. The last test makes the same journey from Lua.
 */
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven.Host.Tests;

public sealed class SdkStartTests
{
    private sealed class Order : List<string>;

    /// <summary>
    /// Notes that its step was reached before throwing from the support check, so the test can tell
    /// a step that failed from one that was skipped.
    /// </summary>
    private sealed class BrokenApple(Order order) : IAppleSignIn
    {
        public bool IsCurrentPlatformSupported
        {
            get
            {
                order.Add("apple");
                throw new InvalidOperationException("apple plug-in broken");
            }
        }

        public void Update()
        {
        }

        public void LoginWithAppleId(AppleLoginOptions options, string? nonce, string? state, Action<AppleCredential, string> onSuccess, Action<int> onError)
        {
        }

        public void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<int> onError)
        {
        }
    }

    /// <summary>
    /// Records when the mobile step starts, then reports its dependencies as missing. DefaultApp
    /// throws, so code that went on to use the app regardless would show up as a different error.
    /// </summary>
    private sealed class OrderedMobileSdk(Order order) : IMobileSdk
    {
        public void SetLogLevelErrorsOnly() => order.Add("mobile");

        public Task<string> CheckAndFixDependenciesAsync() => Task.FromResult("UnavailableMissing");

        public IDisposable DefaultApp => throw new InvalidOperationException();
    }

    /// <summary>
    /// Claims not to be initialised, so that the start calls Init, and does not call
    /// onInitComplete, so nothing that waits for completion runs.
    /// </summary>
    private sealed class OrderedSocial(Order order) : ISocialLogin
    {
        public bool IsInitialized => false;

        public void Init(Action onInitComplete) => order.Add("social");

        public void ActivateApp()
        {
        }

        public void GetAppLink(Action<AppLinkResult> onResult)
        {
        }

        public void FetchDeferredAppLinkData(Action<AppLinkResult> onResult)
        {
        }

        public bool IsLoggedIn => false;

        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
        {
        }

        public void LogOut()
        {
        }

        public void GraphRequest(string query, SocialHttpMethod method, Action<GraphResult> onResult)
        {
        }
    }

    /// <summary>
    /// Prefers the temporary key, falls back to the lasting one, and gives an empty text when
    /// neither has been written.
    /// </summary>
    private static string TrunkState() =>
        Settings.GetString("AppLaunchTrunkState_tmp", Settings.GetString("AppLaunchTrunkState", ""));

    [Fact]
    public void A_failing_step_is_logged_and_the_later_steps_still_run_in_order()
    {
        using var host = new HostEngine();
        var errors = host.CaptureErrors();
        var order = new Order();
        ServiceRegistry.MobileSdk = new OrderedMobileSdk(order);
        ServiceRegistry.AppleSignIn = new BrokenApple(order);
        ServiceRegistry.SocialLogin = new OrderedSocial(order);
        GameChannel.ChannelManager.instance.Init("Test");

        SDKManager.Instance.InitSDK();
        // Added straight after InitSDK returns and before any frame, so the launch state joins the
        // same sequence as the steps and must already say that the start is done.
        order.Add(TrunkState());
        host.Frames(5);

        Assert.Equal(["mobile", "apple", "social", "SDKManagerInitDone"], order);
        Assert.Contains(errors, t => t.Contains("InnerError: AppleLoginInit with error = apple plug-in broken"));
        // The support desk is the fourth step; it ran although the second failed.
        Assert.Contains("\"action\":\"install\"", host.Journal());
        // The dependency answer comes back through a pool thread.
        host.StepUntil(() => errors.Any(t => t.Contains("UnavailableMissing")));
    }

    [Fact]
    public void The_desktop_mobile_sdk_answers_from_workers_and_the_facade_hears_it_on_the_main_thread()
    {
        using var host = new HostEngine();
        GameChannel.ChannelManager.instance.Init("Test");
        var sdk = SDKManager.Instance;
        // Sent before the SDKs are started, so it must be dropped, not kept for later; the journal
        // check below looks for its name.
        sdk.FirebaseLogEvent("before_start");
        sdk.InitSDK();
        host.StepUntil(() => sdk.GetFirebaseFCMToken().Length > 0);

        sdk.FirebaseLogEvent("after_start");
        sdk.FirebaseLogRevenueEvent("buy", 1.99, "USD");
        var journal = host.Journal();
        Assert.DoesNotContain("before_start", journal);
        Assert.Contains("after_start", journal);
        Assert.Contains("\"parameters\":{\"currency\":\"USD\",\"price\":1.99}", journal);
        Assert.Contains("\"user_id\":\"" + sdk.GetUUID() + "\"", journal);
        Assert.DoesNotContain(sdk.GetFirebaseFCMToken(), journal);

        // An answer from a pool thread reaches the script callback on the main thread.
        var heardOnMain = (bool?)null;
        // The nullable flag separates no answer yet, which keeps the wait going, from an answer on
        // the wrong thread, which fails the check.
        sdk.GetGoogleAdId(_ => heardOnMain = host.Runtime.IsMainThread);
        host.StepUntil(() => heardOnMain != null);
        Assert.True(heardOnMain);
    }

    [Fact]
    public void Pausing_before_the_game_is_entered_sends_the_launch_record_and_after_it_the_notice()
    {
        // Declared before the host, so it is disposed after it and can still take requests while
        // the host closes.
        using var collector = new LoopbackCollector();
        using var host = new HostEngine();
        Settings.SetInt("server_logger_testmode", 0);
        Settings.SetString("server_logger_url", collector.Url);
        var sdk = SDKManager.Instance;
        Vorn.ServerLogger.hasSendAppLaunch = true;

        host.Runtime.SetPaused(true);
        Assert.Equal("1", Settings.GetString("LastAppPauseState"));
        host.Runtime.SetPaused(false);
        Assert.Equal("0", Settings.GetString("LastAppPauseState"));
        sdk.DoEnterGame();
        host.Runtime.SetPaused(true);
        // Requests arrive in the background, so the test waits for three: the launch record from
        // the first pause, the resume notice with app_pause=0, and after DoEnterGame the pause
        // notice with app_pause=1.
        host.StepUntil(() => collector.Bodies.Count >= 3);

        var bodies = collector.Bodies;
        Assert.Contains("\"LastAppLaunchTs\"", bodies[0]);
        Assert.Contains(",app_pause=0", bodies[1]);
        Assert.Contains(",app_pause=1", bodies[2]);
    }

    /// <summary>
    /// Everything after the marker is kept, including further query fields, so
    /// parameter=abc&amp;x=1 gives abc&amp;x=1. Without the marker, or with an empty address, the
    /// parameter is null and the listener is not called.
    /// </summary>
    [Theory]
    [InlineData("https://app.example/open?parameter=abc&x=1", "abc&x=1")]
    [InlineData("https://app.example/open?x=1", null)]
    [InlineData("", null)]
    public void A_deep_link_raises_the_rest_of_the_address_after_the_parameter_marker(string url, string? expected)
    {
        using var host = new HostEngine();
        Settings.SetString(DesktopSocialLogin.AppLinkSetting, url);
        GameChannel.ChannelManager.instance.Init("Test");
        var sdk = SDKManager.Instance;
        var raised = new List<string>();
        sdk.DeepLinkGetCallback.AddListener(raised.Add);
        sdk.InitSDK();
        host.Frames(3);
        Assert.Equal(expected, sdk.GetFBDeepLinkParameter());
        Assert.Equal(expected == null ? [] : [expected], raised);
    }

    [Theory]
    [InlineData("Amazon", "no")]
    [InlineData("Huawei", "yes")]
    [InlineData("Test", "yes")]
    public void The_support_desk_is_installed_with_in_app_notifications_off_only_on_amazon(string channel, string expected)
    {
        using var host = new HostEngine();
        GameChannel.ChannelManager.instance.Init(channel);
        SDKManager.Instance.InitHelpShift();
        Assert.Contains("\"in_app_notifications\":\"" + expected + "\"", host.Journal());
    }

    [Fact]
    public void Quit_clears_the_requester_pools_and_ends_through_the_quit_helper()
    {
        using var host = new HostEngine();
        var cleared = 0;
        // The counter shows two separate clearings: Quit clears at once, giving 1, and the frames
        // that complete the quit clear again, giving 2. A registered action must therefore
        // tolerate being run twice.
        HttpRequesterPools.Register(() => cleared++);
        SDKManager.Instance.Quit();
        Assert.Equal(1, cleared);
        host.Frames();
        Assert.True(host.Runtime.HasQuit);
        Assert.Equal(2, cleared);
    }
    private sealed class ReadyMobileSdk : IMobileSdk
    {
        public void SetLogLevelErrorsOnly()
        {
        }

        public Task<string> CheckAndFixDependenciesAsync() => Task.FromResult(IMobileSdk.Available);

        public IDisposable DefaultApp { get; } = new MemoryStream();
    }

    private sealed class CancellingPush : IPushMessaging
    {
        public int TokenRequests;

        /// <summary>
        /// The empty accessors discard subscribers, so no token or message can arrive by event and
        /// disturb the count of requests.
        /// </summary>
        public event Action<string>? TokenReceived
        {
            add { }
            remove { }
        }

        public event Action<IReadOnlyDictionary<string, string>>? MessageReceived
        {
            add { }
            remove { }
        }

        /// <summary>
        /// The task is already cancelled when it is returned, so awaiting it throws and the code
        /// after the await does not run.
        /// </summary>
        public Task DeleteTokenAsync() => Task.FromCanceled(new CancellationToken(true));

        public Task<string> GetTokenAsync()
        {
            TokenRequests++;
            return Task.FromResult("token");
        }

        public Task SubscribeAsync(string topic) => Task.CompletedTask;

        public Task UnsubscribeAsync(string topic) => Task.CompletedTask;
    }

    [Fact]
    public void A_cancelled_token_deletion_ends_the_refresh_before_a_new_token_is_asked_for()
    {
        using var host = new HostEngine();
        var errors = host.CaptureErrors();
        Settings.SetInt("QH_catch_firebase_exception", 1);
        GameChannel.ChannelManager.instance.Init("Test");
        ServiceRegistry.MobileSdk = new ReadyMobileSdk();
        var push = new CancellingPush();
        ServiceRegistry.PushMessaging = push;
        SDKManager.Instance.InitSDK();
        // The logged failure marks the end of the refresh, so a request count of 0 read after it
        // means the new token was not asked for, rather than not asked for yet.
        host.StepUntil(() => errors.Any(t => t.Contains("InnerError : token refresh failed", StringComparison.Ordinal)));
        Assert.Equal(0, push.TokenRequests);
    }

    [Fact]
    public void Scripts_start_the_sdks_hear_deep_links_and_read_the_device_id()
    {
        using var host = new HostEngine();
        Settings.SetString(DesktopSocialLogin.AppLinkSetting, "https://app.example/open?parameter=gift7");
        // This bridge answers secure settings with scripted-id, which the script must later get
        // back unchanged as both the UUID and the Android id.
        ServiceRegistry.Android = new ScriptedAndroid();
        using var lua = PurchaseFromLuaTests.Lua();
        lua.DoString("""
            local sdk = Host.SDKManager.Instance
            Host.GameChannel.ChannelManager.instance:Init(sdk:GetChannelName())
            heard = {}
            sdk.DeepLinkGetCallback:AddListener(function(p) heard[#heard + 1] = p end)
            sdk:InitSDK()
            sdk:SDKMgrLog("ignored")
            sdk:DoEnterGame()
            sdk:ClearHttpPool()
            """);
        host.StepUntil(() => Convert.ToInt32(lua.DoString("return #heard")[0]) == 1);
        // The start has already raised the link once; asking for it again must raise it a second
        // time, so heard grows from 1 to 2.
        lua.DoString("Host.SDKManager.Instance:FBGetAppLink()");
        host.StepUntil(() => Convert.ToInt32(lua.DoString("return #heard")[0]) == 2);
        var results = lua.DoString("""
            local sdk = Host.SDKManager.Instance
            return heard[2], sdk:GetFBDeepLinkParameter(), sdk:GetUUID(), sdk:GetAndroidID() == sdk:GetUUID()
            """);
        Assert.Equal(new object?[] { "gift7", "gift7", "scripted-id", true }, results);
    }
}
