/*
 * Connects the mediation SDK's events to the scripts. Init subscribes the handlers, and Dispose or
 * OnDestroy removes them again. An ad event goes through Raise, which moves to the main thread if
 * needed, drops the event while the SDK is not initialized, and then calls the generic delegate
 * before the typed one. The initialization and impression handlers bypass Raise: the first sets
 * the flag that Raise checks, and the second must report revenue whatever that flag says.
 */
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven;

/// <summary>The SDK's eighteen events, each turned into the generic result delegate and then its typed delegate.</summary>
public sealed partial class IronSourceManager
{
    /// <summary>
    /// Keeps at most one SDK subscribed. Every handler added here needs its matching removal in
    /// Unsubscribe, or it would outlive this object's subscription.
    /// </summary>
    private void Subscribe(IAdMediation sdk)
    {
        // Without this a second call would attach the handlers twice, and one reward event would
        // reach the scripts two times.
        if (subscribed != null)
            Unsubscribe(subscribed);
        // The instance is remembered so that removal later goes to the same object, even if the
        // service registry then returns another.
        subscribed = sdk;
        sdk.InitializationCompleted += SdkInitializationCompletedEvent;
        sdk.RewardedVideoOpened += RewardedVideoOnAdOpenedEvent;
        sdk.RewardedVideoClosed += RewardedVideoOnAdClosedEvent;
        sdk.RewardedVideoAvailable += RewardedVideoOnAdAvailable;
        sdk.RewardedVideoUnavailable += RewardedVideoOnAdUnavailable;
        sdk.RewardedVideoRewarded += RewardedVideoOnAdRewardedEvent;
        sdk.RewardedVideoShowFailed += RewardedVideoOnAdShowFailedEvent;
        sdk.RewardedVideoClicked += RewardedVideoOnAdClickedEvent;
        sdk.RewardedVideoReady += RewardedVideoOnAdReadyEvent;
        sdk.RewardedVideoLoadFailed += RewardedVideoOnAdLoadFailedEvent;
        sdk.InterstitialReady += InterstitialOnAdReadyEvent;
        sdk.InterstitialLoadFailed += InterstitialOnAdLoadFailed;
        sdk.InterstitialShowSucceeded += InterstitialOnAdShowSucceededEvent;
        sdk.InterstitialShowFailed += InterstitialOnAdShowFailedEvent;
        sdk.InterstitialClicked += InterstitialOnAdClickedEvent;
        sdk.InterstitialOpened += InterstitialOnAdOpenedEvent;
        sdk.InterstitialClosed += InterstitialOnAdClosedEvent;
        sdk.ImpressionDataReady += ImpressionSuccessEvent;
    }

    /// <summary>
    /// Removal works because named methods are used: a delegate made from the same method and
    /// object compares equal to the one that was added.
    /// </summary>
    private void Unsubscribe(IAdMediation sdk)
    {
        sdk.InitializationCompleted -= SdkInitializationCompletedEvent;
        sdk.RewardedVideoOpened -= RewardedVideoOnAdOpenedEvent;
        sdk.RewardedVideoClosed -= RewardedVideoOnAdClosedEvent;
        sdk.RewardedVideoAvailable -= RewardedVideoOnAdAvailable;
        sdk.RewardedVideoUnavailable -= RewardedVideoOnAdUnavailable;
        sdk.RewardedVideoRewarded -= RewardedVideoOnAdRewardedEvent;
        sdk.RewardedVideoShowFailed -= RewardedVideoOnAdShowFailedEvent;
        sdk.RewardedVideoClicked -= RewardedVideoOnAdClickedEvent;
        sdk.RewardedVideoReady -= RewardedVideoOnAdReadyEvent;
        sdk.RewardedVideoLoadFailed -= RewardedVideoOnAdLoadFailedEvent;
        sdk.InterstitialReady -= InterstitialOnAdReadyEvent;
        sdk.InterstitialLoadFailed -= InterstitialOnAdLoadFailed;
        sdk.InterstitialShowSucceeded -= InterstitialOnAdShowSucceededEvent;
        sdk.InterstitialShowFailed -= InterstitialOnAdShowFailedEvent;
        sdk.InterstitialClicked -= InterstitialOnAdClickedEvent;
        sdk.InterstitialOpened -= InterstitialOnAdOpenedEvent;
        sdk.InterstitialClosed -= InterstitialOnAdClosedEvent;
        sdk.ImpressionDataReady -= ImpressionSuccessEvent;
        // Marks the subscription as gone, so when both Dispose and OnDestroy run, the second finds
        // null and does nothing.
        subscribed = null;
    }

    /// <summary>True when the call came on another thread and was handed to the main thread instead.</summary>
    private bool Deferred(Action onMainThread)
    {
        // The field is filled in Init; the current runtime stands in when it is still null.
        var r = runtime ?? Runtime.Current;
        if (r.IsMainThread)
            return false;
        // The caller must return at once on true, since the posted action runs the whole handler
        // again on the main thread, where this method then gives false.
        r.MainThread.Post(onMainThread);
        return true;
    }

    /// <summary>An ad event: nothing before the SDK has started, else the result delegate, then the typed one.</summary>
    private void Raise(string eventName, AdInfo? adInfo, Action typed)
    {
        // The thread check comes first, so isInitialized is read on the main thread and at
        // delivery time. An event queued before Dispose is therefore dropped if it is delivered
        // after Dispose has cleared the flag.
        if (Deferred(() => Raise(eventName, adInfo, typed)) || !isInitialized)
            return;
        // The field is read at delivery, so a delegate replaced while the event was queued gets
        // the event in place of the old one. An exception thrown here would keep the typed
        // delegate from running.
        actionOnAdsResultEvent?.Invoke(eventName, adInfo);
        typed();
    }

    /// <summary>
    /// Ends the start that InitializeSdk began.
    /// </summary>
    private void SdkInitializationCompletedEvent()
    {
        if (Deferred(SdkInitializationCompletedEvent))
            return;
        // Both flags change before the script is called, so a script that asks IsInitialized
        // inside its delegate already gets true, and later ad events pass the check in Raise.
        isInitialized = true;
        isInitializing = false;
        actionSdkInitializationCompleted?.Invoke();
    }

    /// <summary>
    /// The typed delegate takes a bool, but this event has only one outcome, so it is always true.
    /// </summary>
    private void RewardedVideoOnAdOpenedEvent(AdInfo adInfo) =>
        Raise("RewardedVideoAdOpenedEvent", adInfo, () => actionOnRewardedVideoAdOpened?.Invoke(true));

    private void RewardedVideoOnAdClosedEvent(AdInfo adInfo) =>
        Raise("RewardedVideoAdClosedEvent", adInfo, () => actionOnRewardedVideoAdClosed?.Invoke(true));

    private void RewardedVideoOnAdAvailable(AdInfo adInfo) =>
        Raise("RewardedVideoAvailabilityEvent", adInfo, () => actionOnRewardedVideoAvailabilityChanged?.Invoke(true));

    /// <summary>
    /// Shares its typed delegate with the available event and passes false. The SDK gives no ad
    /// information here, so the generic delegate gets null and must allow for it.
    /// </summary>
    private void RewardedVideoOnAdUnavailable() =>
        Raise("RewardedVideoUnAvailabilityEvent", null, () => actionOnRewardedVideoAvailabilityChanged?.Invoke(false));

    /// <summary>
    /// The reward values come from the SDK's placement and are passed on unchanged. For an amount
    /// of 5, the typed delegate gets 5, then the placement name, then the reward name.
    /// </summary>
    private void RewardedVideoOnAdRewardedEvent(AdPlacement placement, AdInfo adInfo) =>
        Raise("RewardedVideoAdRewardedEvent", adInfo,
            () => actionOnRewardedVideoAdRewarded?.Invoke(placement.RewardAmount, placement.PlacementName, placement.RewardName));

    /// <summary>
    /// The ad information goes only to the generic delegate, while the error code and text go only
    /// to the typed one.
    /// </summary>
    private void RewardedVideoOnAdShowFailedEvent(AdError error, AdInfo adInfo) =>
        Raise("RewardedVideoAdShowFailedEvent", adInfo, () => actionOnRewardedVideoAdShowFailed?.Invoke(error.Code, error.Description));

    private void RewardedVideoOnAdClickedEvent(AdPlacement placement, AdInfo adInfo) =>
        Raise("RewardedVideoAdClickedEvent", adInfo,
            () => actionOnRewardedVideoAdClicked?.Invoke(placement.RewardAmount, placement.PlacementName, placement.RewardName));

    private void RewardedVideoOnAdReadyEvent(AdInfo adInfo) =>
        Raise("RewardedVideoAdReadyEvent", adInfo, () => actionOnRewardedVideoAdReady?.Invoke(true));

    /// <summary>
    /// No ad was loaded, so there is no ad information and the generic delegate gets null.
    /// </summary>
    private void RewardedVideoOnAdLoadFailedEvent(AdError error) =>
        Raise("RewardedVideoLoadFailedEvent", null, () => actionOnRewardedVideoLoadFailed?.Invoke(error.Code, error.Description));

    private void InterstitialOnAdReadyEvent(AdInfo adInfo) =>
        Raise("InterstitialAdReadyEvent", adInfo, () => actionOnInterstitialAdReady?.Invoke(true));

    /// <summary>
    /// As with a failed video load, the generic delegate gets null and only the typed one learns
    /// the code and description.
    /// </summary>
    private void InterstitialOnAdLoadFailed(AdError error) =>
        Raise("InterstitialAdLoadFailedEvent", null, () => actionOnInterstitialAdLoadFailed?.Invoke(error.Code, error.Description));

    private void InterstitialOnAdShowSucceededEvent(AdInfo adInfo) =>
        Raise("InterstitialAdShowSucceededEvent", adInfo, () => actionOnInterstitialAdShowSucceeded?.Invoke(true));

    private void InterstitialOnAdShowFailedEvent(AdError error, AdInfo adInfo) =>
        Raise("InterstitialAdShowFailedEvent", adInfo, () => actionOnInterstitialAdShowFailed?.Invoke(error.Code, error.Description));

    private void InterstitialOnAdClickedEvent(AdInfo adInfo) =>
        Raise("InterstitialAdClickedEvent", adInfo, () => actionOnInterstitialAdClicked?.Invoke(true));

    private void InterstitialOnAdOpenedEvent(AdInfo adInfo) =>
        Raise("InterstitialAdOpenedEvent", adInfo, () => actionOnInterstitialAdOpened?.Invoke(true));

    private void InterstitialOnAdClosedEvent(AdInfo adInfo) =>
        Raise("InterstitialAdClosedEvent", adInfo, () => actionOnInterstitialAdClosed?.Invoke(true));

    /// <summary>The scripts hear of an impression only once the SDK has started; attribution always does.</summary>
    private void ImpressionSuccessEvent(ImpressionData impressionData)
    {
        // Null is rejected before anything is queued, so the posted call always carries data. On
        // another thread nothing below runs until the main thread repeats the call, which keeps
        // the revenue from being reported twice.
        if (impressionData == null || Deferred(() => ImpressionSuccessEvent(impressionData)))
            return;
        // This check guards only the script call; returning here instead would lose the revenue of
        // impressions that arrive before the start has completed.
        if (isInitialized)
            actionOnImpressionSuccess?.Invoke(impressionData.AllData);
        var revenue = new AdRevenue(AdRevenue.SourceAdMediation)
        {
            AdRevenueNetwork = impressionData.AdNetwork,
            AdRevenueUnit = impressionData.AdUnit,
            AdRevenuePlacement = impressionData.Placement,
        };
        // An impression without a revenue figure is still reported, as 0 USD.
        revenue.SetRevenue(impressionData.Revenue ?? 0, "USD");
        ServiceRegistry.Attribution.TrackAdRevenue(revenue);
    }
}
