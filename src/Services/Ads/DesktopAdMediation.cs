/*
 * Simulates an ad SDK by keeping a few readiness flags, showing a placeholder and raising the
 * matching events. Init must succeed before loads or shows can. A load sets its ready flag, a show
 * spends it and sets the flag shared by both ad kinds, and the placeholder's end callback clears
 * that one. Flags change at once in the calling code, while events are queued through Raise on a
 * worker, so a handler may run after the state has moved on and must not assume the main thread.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop's ad mediation: ads are the full-screen <see cref="AdPlaceholder"/>, and the events come in the
/// order a real SDK raises them, from a worker thread as a real SDK's would. Rewarded videos load by themselves
/// once the SDK has started, unless manual loading is on. Settings: "sandbox_ads_choice" (how the viewer
/// leaves an ad), "sandbox_ads_init_fail", "sandbox_ads_load_fail", "sandbox_ads_show_fail",
/// "sandbox_ads_capped" (capped placement names, comma-separated), "sandbox_ads_revenue" (an impression's
/// revenue in USD; below 0 reports none).
/// </summary>
public sealed class DesktopAdMediation : IAdMediation
{
    public const string CappedSetting = "sandbox_ads_capped";
    public const string RevenueSetting = "sandbox_ads_revenue";
    /// <summary>
    /// The float is slightly off 0.0125 once widened to double; NextAd rounds to six decimals,
    /// which brings it back to 0.0125.
    /// </summary>
    public const float DefaultRevenue = 0.0125f;
    public const float RewardedSeconds = 5;
    public const float InterstitialSeconds = 3;

    /// <summary>
    /// Supplies the reward for every placement: a named one is a copy with only the name replaced,
    /// so it still pays 1 "Virtual Item".
    /// </summary>
    private static readonly AdPlacement DefaultPlacement = new("DefaultRewardedVideo", "Virtual Item", 1);

    private bool initialized;
    /// <summary>
    /// Read at Init and again whenever a rewarded ad ends, to decide whether the next one loads by
    /// itself.
    /// </summary>
    private bool manualLoad;
    private bool rewardedAvailable;
    private bool interstitialReady;
    /// <summary>
    /// Shared by rewarded and interstitial ads, so neither kind can open over the other. A loaded
    /// interstitial keeps its own flag meanwhile and is ready again once the rewarded ad ends.
    /// </summary>
    private bool showing;
    private int auctions;
    private readonly SerialWorker worker = new();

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

    public void ValidateIntegration() => ServiceJournal.Write("ads", "validate_integration");

    /// <summary>
    /// Failure is only logged and raises no event, so callers waiting for InitializationCompleted
    /// hear nothing; later loads then report that the SDK is not initialized.
    /// </summary>
    public void Init(string appKey)
    {
        // The app key is an account value: it is checked, never written down.
        if (string.IsNullOrEmpty(appKey) || Sandbox.Fails("ads_init"))
        {
            Log.Warning("ads: the SDK did not start (" + (string.IsNullOrEmpty(appKey) ? "no app key" : Sandbox.FailureText("ads_init")) + ")");
            return;
        }
        ServiceJournal.Write("ads", "init");
        // Captured once, so that the flag set here and the event raised later on the worker agree
        // even if manual loading is switched in between.
        var loadNow = !manualLoad;
        initialized = true;
        if (loadNow)
            rewardedAvailable = true;
        var info = NextAd("rewarded");
        Raise(() =>
        {
            InitializationCompleted?.Invoke();
            if (loadNow)
                RewardedVideoAvailable?.Invoke(info);
        });
    }

    public void ShouldTrackNetworkState(bool track)
    {
    }

    public void SetDynamicUserId(string userId)
    {
    }

    public void SetAdaptersDebug(bool enabled)
    {
    }

    public void SetMetaData(string key, string value) => ServiceJournal.Write("ads", "meta_data", ("key", key), ("value", value));

    public void SetConsent(bool consent) => ServiceJournal.Write("ads", "consent", ("consent", consent));

    public void OnApplicationPause(bool paused)
    {
    }

    /// <summary>
    /// Call it before Init to prevent the automatic first load. Switching later does not withdraw a
    /// video that is already available; it takes effect when the next rewarded ad ends.
    /// </summary>
    public void SetManualLoadRewardedVideo(bool manual) => manualLoad = manual;

    public void LoadRewardedVideo()
    {
        // With automatic loading the call is ignored without any event, because Init and the end
        // of each ad already make a video available.
        if (!manualLoad)
            return;
        if (!initialized || Sandbox.Fails("ads_load"))
        {
            var error = new AdError(509, initialized ? Sandbox.FailureText("ads_load") : "Load Fail - SDK not initialized");
            Raise(() => RewardedVideoLoadFailed?.Invoke(error));
            return;
        }
        // Set before the event is queued, so a handler that asks IsRewardedVideoAvailable at once
        // gets true unless an ad is on screen.
        rewardedAvailable = true;
        var info = NextAd("rewarded");
        Raise(() => RewardedVideoReady?.Invoke(info));
    }

    public bool IsRewardedVideoAvailable() => rewardedAvailable && !showing;

    public void ShowRewardedVideo(string? placementName)
    {
        var placement = string.IsNullOrEmpty(placementName) ? DefaultPlacement : DefaultPlacement with { PlacementName = placementName };
        // Drawn before the refusal check, so a refused show also uses up an auction number. After
        // an automatic load announced as sandbox-1, the first show carries sandbox-2.
        var info = NextAd("rewarded");
        if (ShowRefusal(IsRewardedVideoAvailable(), placement.PlacementName) is { } refusal)
        {
            Raise(() => RewardedVideoShowFailed?.Invoke(refusal, info));
            return;
        }
        // Both flags change before the placeholder appears, so a second show during this ad is
        // refused with "No ads to show".
        showing = true;
        rewardedAvailable = false;
        ServiceJournal.Write("ads", "show", ("kind", "rewarded"), ("placement", placement.PlacementName));
        var impression = Impression(info, placement.PlacementName);
        // Queued before the placeholder is shown, so the opening events precede any click, reward
        // or close of the same ad.
        Raise(() =>
        {
            RewardedVideoOpened?.Invoke(info);
            if (impression != null)
                ImpressionDataReady?.Invoke(impression);
        });
        AdPlaceholder.Show("rewarded", RewardedSeconds,
            () => Raise(() => RewardedVideoClicked?.Invoke(placement, info)),
            viewing =>
            {
                // Runs when the viewer leaves the ad. The flags are updated before the closing
                // events are queued, so a handler that asks about availability sees the state
                // after the ad.
                showing = false;
                var reload = !manualLoad;
                rewardedAvailable = reload;
                var next = NextAd("rewarded");
                if (viewing == AdViewing.Watched)
                    ServiceJournal.Write("ads", "reward", ("placement", placement.PlacementName), ("amount", placement.RewardAmount));
                // The reward comes before the close, so a listener can settle it by the time it
                // hears that the ad closed; an ad closed early skips the reward. Availability
                // comes last and describes the next ad, not the one that just ended. Under manual
                // loading the run stops at unavailable until LoadRewardedVideo is called.
                Raise(() =>
                {
                    if (viewing == AdViewing.Watched)
                        RewardedVideoRewarded?.Invoke(placement, info);
                    RewardedVideoClosed?.Invoke(info);
                    RewardedVideoUnavailable?.Invoke();
                    if (reload)
                        RewardedVideoAvailable?.Invoke(next);
                });
            });
    }

    /// <summary>
    /// No list of known placements is kept, so any non-empty name is answered with the default
    /// reward.
    /// </summary>
    public AdPlacement? GetPlacementInfo(string placementName) =>
        string.IsNullOrEmpty(placementName) ? null : DefaultPlacement with { PlacementName = placementName };

    public bool IsRewardedVideoPlacementCapped(string placementName) => IsCapped(placementName);

    public void LoadInterstitial()
    {
        if (!initialized || Sandbox.Fails("ads_load"))
        {
            var error = new AdError(510, initialized ? Sandbox.FailureText("ads_load") : "Load Fail - SDK not initialized");
            Raise(() => InterstitialLoadFailed?.Invoke(error));
            return;
        }
        interstitialReady = true;
        var info = NextAd("interstitial");
        Raise(() => InterstitialReady?.Invoke(info));
    }

    public bool IsInterstitialReady() => interstitialReady && !showing;

    public void ShowInterstitial(string? placementName)
    {
        var placement = string.IsNullOrEmpty(placementName) ? "DefaultInterstitial" : placementName;
        var info = NextAd("interstitial");
        if (ShowRefusal(IsInterstitialReady(), placement) is { } refusal)
        {
            Raise(() => InterstitialShowFailed?.Invoke(refusal, info));
            return;
        }
        showing = true;
        // Nothing sets this again when the ad closes, so each interstitial needs its own
        // LoadInterstitial call.
        interstitialReady = false;
        ServiceJournal.Write("ads", "show", ("kind", "interstitial"), ("placement", placement));
        var impression = Impression(info, placement);
        Raise(() =>
        {
            InterstitialOpened?.Invoke(info);
            InterstitialShowSucceeded?.Invoke(info);
            if (impression != null)
                ImpressionDataReady?.Invoke(impression);
        });
        // How the viewer left is ignored, since an interstitial pays no reward: watched and closed
        // early raise the same event.
        AdPlaceholder.Show("interstitial", InterstitialSeconds,
            () => Raise(() => InterstitialClicked?.Invoke(info)),
            _ =>
            {
                showing = false;
                Raise(() => InterstitialClosed?.Invoke(info));
            });
    }

    public bool IsInterstitialPlacementCapped(string placementName) => IsCapped(placementName);

    /// <summary>
    /// The first matching reason wins: not ready, then capped, then a simulated failure. A capped
    /// placement with no ad loaded therefore reports 509, not 524. Null means the show may go
    /// ahead.
    /// </summary>
    private AdError? ShowRefusal(bool ready, string placement)
    {
        if (!initialized || !ready)
            return new AdError(509, "Show Fail - No ads to show");
        if (IsCapped(placement))
            return new AdError(524, "Show Fail - Placement " + placement + " is capped");
        if (Sandbox.Fails("ads_show"))
            return new AdError(520, Sandbox.FailureText("ads_show"));
        return null;
    }

    /// <summary>
    /// Reads the setting on each check, so changes apply to the next show. "Shop, Daily" caps both
    /// names; matching is exact and case-sensitive. The first test keeps an empty name from
    /// matching the blank entry that a trailing comma leaves.
    /// </summary>
    private static bool IsCapped(string placementName) =>
        !string.IsNullOrEmpty(placementName)
        && Settings.GetString(CappedSetting, "").Split(',', StringSplitOptions.TrimEntries).Contains(placementName);

    /// <summary>
    /// Each call counts up and so gives a new auction id. A revenue of 0 is still reported as 0;
    /// only a negative setting gives null.
    /// </summary>
    private AdInfo NextAd(string kind)
    {
        auctions++;
        var revenue = Sandbox.Number(RevenueSetting, DefaultRevenue);
        return new AdInfo("sandbox-" + auctions.ToString(CultureInfo.InvariantCulture), kind, "sandbox", "sandbox_" + kind, "US",
            revenue < 0 ? null : Math.Round(revenue, 6));
    }

    private static ImpressionData? Impression(AdInfo ad, string placement)
    {
        var all = new JsonObject
        {
            ["auctionId"] = ad.AuctionId,
            ["adUnit"] = ad.AdUnit,
            ["country"] = ad.Country,
            ["placement"] = placement,
            ["adNetwork"] = ad.AdNetwork,
            ["instanceName"] = ad.InstanceName,
            ["precision"] = "BID",
        };
        // The key is left out when there is no revenue, so readers of the JSON must treat it as
        // optional, just as Revenue is null on the record.
        if (ad.Revenue is { } revenue)
            all["revenue"] = revenue;
        return new ImpressionData(all.ToJsonString(), ad.AdNetwork, ad.AdUnit, placement, ad.Country, ad.Revenue);
    }

    /// <summary>Raises a run of events on one worker thread, so they keep their order.</summary>
    private void Raise(Action events) => worker.Run(events);
}
