/*
 * Drives the ad facade, IronSourceManager.Instance, with an SDK whose events fire only when a test
 * asks. A test opens a HostEngine, calls ScriptedAds.Install to put the fake into
 * ServiceRegistry.Ads, registers delegates, starts the facade with InitializeSdk and then fires
 * events through the Raise methods. Effects are read from a local list, from the fake's Inits or
 * from the host's journal. The ad quality test does without the fake and steers the outcome
 * through a sandbox setting.
 */
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven.Host.Tests;

/// <summary>The ad facade's own rules, against an SDK whose events the test raises.</summary>
[Collection(CommerceTests.Name)]
public sealed class AdFacadeTests
{
    /// <summary>
    /// The second row holds both "android" and "huawei" and gets the key of the first row, so
    /// android wins over huawei. The last row names no channel and gets the same key as amazon.
    /// </summary>
    [Theory]
    [InlineData("com.quartzhaven.slots.android", "638270914")]
    [InlineData("com.quartzhaven.android.huawei", "638270914")]
    [InlineData("com.quartzhaven.slots.huawei", "e4c07fb83")]
    [InlineData("com.quartzhaven.slots.amazon", "7e2fa90b4")]
    [InlineData("com.quartzhaven.slots", "7e2fa90b4")]
    public void The_app_key_follows_the_identifiers_channel_and_a_second_start_does_nothing(string identifier, string key)
    {
        using var host = new HostEngine(identifier);
        var (sdk, ads) = ScriptedAds.Install();
        ads.InitializeSdk("u", true, false);
        // This repeat comes while the first start is still unanswered; the one after
        // RaiseInitialized comes when the start is complete. Both moments have to be covered, as
        // each is a different state of the facade.
        ads.InitializeSdk("u", true, false);
        sdk.RaiseInitialized();
        ads.InitializeSdk("u", true, false);
        // Inits keeps duplicates, so a list of exactly one key shows that neither repeat reached
        // the SDK.
        Assert.Equal([key], sdk.Inits);
        Assert.Equal(key, ads.GetAppKey());
        Assert.True(ads.IsInitialized());
    }

    [Fact]
    public void Events_before_the_start_and_after_dispose_reach_no_delegate_but_impressions_always_reach_attribution()
    {
        using var host = new HostEngine();
        var (sdk, ads) = ScriptedAds.Install();
        var heard = new List<string>();
        // This delegate must leave no trace: the next call clears it, and the one registered after
        // that writes " null" behind the name, which tells the two apart.
        ads.RegisterAdsResultAction((name, _) => heard.Add(name));
        ads.RegisterAllAdActions(null, null, available => heard.Add("available " + available), null, null, null, null, null, null,
            null, null, null, null, null, null, null, null, json => heard.Add("impression"), () => heard.Add("started"));
        ads.RegisterAdsResultAction((name, info) => heard.Add(name + (info == null ? " null" : "")));

        // The facade has not been started yet, so this event must be dropped, while the impression
        // below must still reach the journal.
        sdk.RaiseUnavailable();
        // The last argument, the revenue, is null here; the journal is expected to show it as 0.
        sdk.RaiseImpression(new ImpressionData("{}", "net", "rewarded_video", "p1", "US", null));
        ads.InitializeSdk("u", false, false);
        sdk.RaiseInitialized();
        // The only one of the three unavailable events that falls between start and dispose, so
        // the only one expected in the list.
        sdk.RaiseUnavailable();
        ads.Dispose();
        sdk.RaiseUnavailable();

        // No frame is stepped in this test, so events raised on the main thread are delivered
        // within the Raise call. The general result delegate hears the event before the specific
        // one, and "impression" is absent because that event came before the start.
        Assert.Equal(["started", "RewardedVideoUnAvailabilityEvent null", "available False"], heard);
        Assert.Contains("\"ad_revenue\"", host.Journal());
        // The comma ends the number, so a value such as 0.0125 would not match.
        Assert.Contains("\"revenue\":0,", host.Journal());
        Assert.Contains("\"placement\":\"p1\"", host.Journal());
    }

    [Fact]
    public void Registering_all_actions_clears_the_result_delegate_set_before()
    {
        using var host = new HostEngine();
        var (sdk, ads) = ScriptedAds.Install();
        var heard = new List<string>();
        ads.RegisterAdsResultAction((name, _) => heard.Add(name));
        // Passing null for every action also shows that an event without a delegate is harmless
        // once the facade has started.
        ads.RegisterAllAdActions(null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null);
        ads.InitializeSdk("u", false, false);
        sdk.RaiseInitialized();
        sdk.RaiseUnavailable();
        Assert.Empty(heard);
    }

    [Fact]
    public void Events_raised_on_a_worker_thread_reach_the_delegates_on_the_main_thread()
    {
        using var host = new HostEngine();
        var (sdk, ads) = ScriptedAds.Install();
        var onMain = new List<bool>();
        ads.RegisterAllAdActions(null, null, _ => onMain.Add(host.Runtime.IsMainThread), null, null, null, null, null, null, null, null,
            null, null, null, null, null, null, null, () => onMain.Add(host.Runtime.IsMainThread));
        ads.InitializeSdk("u", false, false);
        // The task is not waited for: the main thread has to go on stepping frames, because that
        // is where the delegates are expected to run.
        _ = Task.Run(() =>
        {
            sdk.RaiseInitialized();
            sdk.RaiseUnavailable();
        });
        // Two entries are due, one from the started action and one from the availability action.
        host.StepUntil(() => onMain.Count == 2);
        Assert.Equal([true, true], onMain);
    }

    [Fact]
    public void A_failed_ad_quality_start_may_be_retried_and_a_good_one_is_never_repeated()
    {
        using var host = new HostEngine();
        var ads = IronSourceManager.Instance;
        Settings.SetInt(Sandbox.FailSetting("ad_quality"), 1);
        ads.InitializeQualitySdk(true, 0);
        // The flag is up as soon as the call returns, while the outcome arrives in a later frame.
        // The last check of this test relies on that.
        Assert.True(ads.isAQInitializing);
        host.StepUntil(() => !ads.isAQInitializing);
        Assert.False(ads.isAQInitialized);

        Settings.SetInt(Sandbox.FailSetting("ad_quality"), 0);
        // The failure switch is off again, so this second attempt can succeed; it would be ignored
        // if the failed start had been remembered as done.
        ads.InitializeQualitySdk(true, 3);
        host.StepUntil(() => ads.isAQInitialized);
        Assert.False(ads.isAQInitializing);
        ads.InitializeQualitySdk(true, 0);
        // A new start would have raised this flag at once, as the first call did, so false means
        // the call was ignored.
        Assert.False(ads.isAQInitializing);
        // Three calls leave a single line in the journal.
        Assert.Single(host.Journal().Split('\n'), l => l.Contains("\"ad_quality\"", StringComparison.Ordinal));
    }

    /// <summary>An ad SDK that does nothing by itself; the test raises its events.</summary>
    private sealed class ScriptedAds : IAdMediation
    {
        /// <summary>
        /// The app keys in the order Init received them, with repeats kept so that a second start
        /// would be visible.
        /// </summary>
        public readonly List<string> Inits = new();

        /// <summary>Puts a fresh scripted SDK behind the ad facade.</summary>
        public static (ScriptedAds Sdk, IronSourceManager Ads) Install()
        {
            var sdk = new ScriptedAds();
            // The registry is filled before Instance is read, so the facade never has to be handed
            // the fake directly.
            ServiceRegistry.Ads = sdk;
            return (sdk, IronSourceManager.Instance);
        }

        /// <summary>
        /// Runs the subscribers on the caller's thread, which lets a test raise the event from a
        /// worker. With no subscriber it does nothing, so raising before the start or after dispose
        /// cannot fail here.
        /// </summary>
        public void RaiseInitialized() => InitializationCompleted?.Invoke();

        public void RaiseUnavailable() => RewardedVideoUnavailable?.Invoke();

        public void RaiseImpression(ImpressionData data) => ImpressionDataReady?.Invoke(data);

        public void ValidateIntegration()
        {
        }

        /// <summary>
        /// Only records the key. Completion is not reported until the test calls RaiseInitialized,
        /// which leaves room to call InitializeSdk again in between.
        /// </summary>
        public void Init(string appKey) => Inits.Add(appKey);

        public void ShouldTrackNetworkState(bool track)
        {
        }

        public void SetDynamicUserId(string userId)
        {
        }

        public void SetAdaptersDebug(bool enabled)
        {
        }

        public void SetMetaData(string key, string value)
        {
        }

        public void SetConsent(bool consent)
        {
        }

        public void OnApplicationPause(bool paused)
        {
        }

        public void SetManualLoadRewardedVideo(bool manual)
        {
        }

        public void LoadRewardedVideo()
        {
        }

        /// <summary>
        /// A fixed answer that the raised events do not change; the tests here look at events, not
        /// at this query.
        /// </summary>
        public bool IsRewardedVideoAvailable() => false;

        public void ShowRewardedVideo(string? placementName)
        {
        }

        public AdPlacement? GetPlacementInfo(string placementName) => null;

        public bool IsRewardedVideoPlacementCapped(string placementName) => false;

        public void LoadInterstitial()
        {
        }

        public bool IsInterstitialReady() => false;

        public void ShowInterstitial(string? placementName)
        {
        }

        public bool IsInterstitialPlacementCapped(string placementName) => false;

#pragma warning disable CS0067 // The test raises only the events it needs.
        /// <summary>
        /// The interface requires the whole set of events, but only this one,
        /// RewardedVideoUnavailable and ImpressionDataReady have a Raise method.
        /// </summary>
        public event Action? InitializationCompleted;
        public event Action<AdInfo>? RewardedVideoOpened;
        public event Action<AdInfo>? RewardedVideoClosed;
        public event Action<AdInfo>? RewardedVideoAvailable;
        public event Action? RewardedVideoUnavailable;
        public event Action<AdPlacement, AdInfo>? RewardedVideoRewarded;
        public event Action<AdError, AdInfo>? RewardedVideoShowFailed;
        public event Action<AdPlacement, AdInfo>? RewardedVideoClicked;
        public event Action<AdInfo>? RewardedVideoReady;
        public event Action<AdError>? RewardedVideoLoadFailed;
        public event Action<AdInfo>? InterstitialReady;
        public event Action<AdError>? InterstitialLoadFailed;
        public event Action<AdInfo>? InterstitialShowSucceeded;
        public event Action<AdError, AdInfo>? InterstitialShowFailed;
        public event Action<AdInfo>? InterstitialClicked;
        public event Action<AdInfo>? InterstitialOpened;
        public event Action<AdInfo>? InterstitialClosed;
        public event Action<ImpressionData>? ImpressionDataReady;
#pragma warning restore CS0067
    }
}
