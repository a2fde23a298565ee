using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven;

/// <summary>
/// The facade over the ad mediation SDK. The scripts decide when ads load and show and what a reward is worth;
/// this turns the SDK's events into calls of the delegates they register, and reports every impression's
/// revenue to attribution. The SDK may raise its events on any thread; they reach the scripts on the main thread.
/// </summary>
public sealed partial class IronSourceManager : MonoSingleton<IronSourceManager>
{
    private bool isInitialized;
    private bool isInitializing;
    private bool in_test_mode;

    public bool isAQInitialized;
    public bool isAQInitializing;

    private string m_app_key = "";

    private Action? actionSdkInitializationCompleted;
    private Action<string, AdInfo?>? actionOnAdsResultEvent;
    private Action<bool>? actionOnRewardedVideoAdOpened;
    private Action<bool>? actionOnRewardedVideoAdClosed;
    private Action<bool>? actionOnRewardedVideoAvailabilityChanged;
    private Action<int, string, string>? actionOnRewardedVideoAdRewarded;
    private Action<int, string>? actionOnRewardedVideoAdShowFailed;
    private Action<int, string, string>? actionOnRewardedVideoAdClicked;
    private Action<bool>? actionOnRewardedVideoAdReady;
    private Action<int, string>? actionOnRewardedVideoLoadFailed;
    private Action<bool>? actionOnInterstitialAdReady;
    private Action<int, string>? actionOnInterstitialAdLoadFailed;
    private Action<bool>? actionOnInterstitialAdShowSucceeded;
    private Action<int, string>? actionOnInterstitialAdShowFailed;
    private Action<bool>? actionOnInterstitialAdClicked;
    private Action<bool>? actionOnInterstitialAdOpened;
    private Action<bool>? actionOnInterstitialAdClosed;
    private Action<string>? actionOnImpressionSuccess;

    private Runtime? runtime;
    private IAdMediation? subscribed;

    private static IAdMediation Sdk => ServiceRegistry.Ads;

    protected override void Init()
    {
        runtime = Runtime.Current;
        Subscribe(Sdk);
    }

    /// <summary>Starts the SDK once; a second call while it starts or after it has started does nothing.</summary>
    public void InitializeSdk(string dynamicUserId, bool trackNetworkState, bool debugMode)
    {
        if (isInitializing || isInitialized)
            return;
        isInitializing = true;
        m_app_key = AppKeyFor(Application.Identifier);
        var sdk = Sdk;
        sdk.ValidateIntegration();
        sdk.Init(GetAppKey());
        sdk.ShouldTrackNetworkState(trackNetworkState);
        sdk.SetDynamicUserId(dynamicUserId);
        sdk.SetAdaptersDebug(debugMode);
    }

    /// <summary>Starts the ad-quality add-on once; a failed start may be tried again.</summary>
    public void InitializeQualitySdk(bool test, int logLevel)
    {
        if (isAQInitialized || isAQInitializing)
            return;
        isAQInitializing = true;
        LoggerHelper.Instance.LogToSplunk("4507", "1010", "InitializeQualitySdk", "", true);
        var config = new AdQualityConfig
        {
            Callback = new AdQualitySdkInit(),
            UserId = SDKManager.Instance.GetUUID(),
            TestMode = test,
            LogLevel = logLevel != 0 ? logLevel : null,
        };
        ServiceRegistry.AdQuality.Initialize(GetAppKey(), config);
    }

    public bool IsInitialized() => isInitialized;

    public void ChangeQualityId(string userId)
    {
    }

    public void SetMetaData(string key, string value) => Sdk.SetMetaData(key, value);

    public void SetConsent(bool consent) => Sdk.SetConsent(consent);

    public void SetManualLoadRewardedVideo(bool isManual) => Sdk.SetManualLoadRewardedVideo(isManual);

    public void RequestRewardedVideo() => Sdk.LoadRewardedVideo();

    public bool HasRewardedVideo() => Sdk.IsRewardedVideoAvailable();

    public void ShowRewardedVideo() => Sdk.ShowRewardedVideo(null);

    public void ShowRewardedVideoWithPlacement(string placementName) => Sdk.ShowRewardedVideo(placementName);

    public void GetPlacementInfo(string placementName) => _ = Sdk.GetPlacementInfo(placementName);

    public bool IsRewardedVideoPlacementCapped(string placementName) => Sdk.IsRewardedVideoPlacementCapped(placementName);

    public void RequestInterstitialAd() => Sdk.LoadInterstitial();

    public bool IsInterstialReady() => Sdk.IsInterstitialReady();

    public void ShowInterstitialAd() => Sdk.ShowInterstitial(null);

    public void ShowInterstitialAdWithPlacement(string placementName) => Sdk.ShowInterstitial(placementName);

    public bool IsInterstitialPlacementCapped(string placementName) => Sdk.IsInterstitialPlacementCapped(placementName);

    public void SetTestMode(bool status) => in_test_mode = status;

    /// <summary>The app key in use, chosen from the application identifier on first need.</summary>
    [ScriptHidden]
    public string GetAppKey()
    {
        if (m_app_key.Length == 0)
            m_app_key = AppKeyFor(Application.Identifier);
        return m_app_key;
    }

    /// <summary>The build's key per store channel: the Google Play build, the Huawei build, and every other build.</summary>
    private static string AppKeyFor(string identifier)
    {
        var build = BuildSettings.Current;
        if (identifier.Contains("android", StringComparison.Ordinal))
            return build.ServiceKey("ads_app_key_android");
        if (identifier.Contains("huawei", StringComparison.Ordinal))
            return build.ServiceKey("ads_app_key_huawei");
        return build.ServiceKey("ads_app_key_other");
    }

    /// <summary>Forgets the delegates and stops listening; the SDK itself keeps running.</summary>
    public override void Dispose()
    {
        UnregisterAllAdActions();
        if (subscribed != null)
            Unsubscribe(subscribed);
        isInitialized = false;
        isInitializing = false;
    }

    protected override void OnPause(bool pauseStatus) => Sdk.OnApplicationPause(pauseStatus);

    protected override void OnDestroy()
    {
        if (subscribed != null)
            Unsubscribe(subscribed);
    }
}
