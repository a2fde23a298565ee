/*
 * Holds the registration side of the ad facade: scripts hand over their delegates here, and the
 * SDK event handlers of this class read the same fields when an event arrives. Registration
 * replaces the whole set at once, so nothing from an earlier registration survives it. The generic
 * result delegate is set by its own call, which has to come after the full registration. The SDK
 * subscription is separate and is not touched by these methods.
 */
using QuartzHaven.Services;

namespace QuartzHaven;

/// <summary>The scripts' delegates: one block of eighteen, cleared together.</summary>
public sealed partial class IronSourceManager
{
    /// <summary>
    /// Clears every delegate, then keeps these. The started and ended delegates are taken and dropped; the
    /// generic result delegate is cleared too, so register it afterwards.
    /// </summary>
    public void RegisterAllAdActions(
        Action<bool>? rewardedVideoAdOpenedAction,
        Action<bool>? rewardedVideoAdClosedAction,
        Action<bool>? rewardedVideoAvailabilityChangedAction,
        Action<bool>? rewardedVideoAdStartedAction,
        Action<bool>? rewardedVideoAdEndedAction,
        Action<int, string, string>? rewardedVideoAdRewardedAction,
        Action<int, string>? rewardedVideoAdShowFailedAction,
        Action<int, string, string>? rewardedVideoAdClickedAction,
        Action<bool>? rewardedVideoAdReadyAction,
        Action<int, string>? rewardedVideoLoadFailedAction,
        Action<bool>? interstitialAdReadyAction,
        Action<int, string>? interstitialAdLoadFailedAction,
        Action<bool>? interstitialAdShowSucceededAction,
        Action<int, string>? interstitialAdShowFailedAction,
        Action<bool>? interstitialAdClickedAction,
        Action<bool>? interstitialAdOpenedAction,
        Action<bool>? interstitialAdClosedAction,
        Action<string>? impressionSuccessAction,
        Action? sdkInitializationAction)
    {
        // Has to run before the assignments; run after them it would wipe what was just
        // registered. It also empties the generic result delegate, which no parameter here
        // replaces.
        UnregisterAllAdActions();
        // Null is a valid argument here and below: the field stays empty and the handler then
        // skips that call.
        actionOnRewardedVideoAdOpened = rewardedVideoAdOpenedAction;
        actionOnRewardedVideoAdClosed = rewardedVideoAdClosedAction;
        // One delegate serves two SDK events: it gets true when a video becomes available and
        // false when it stops being so.
        actionOnRewardedVideoAvailabilityChanged = rewardedVideoAvailabilityChangedAction;
        // Called with the reward amount, the placement name and the reward name, in that order;
        // the clicked delegate gets the same three.
        actionOnRewardedVideoAdRewarded = rewardedVideoAdRewardedAction;
        actionOnRewardedVideoAdShowFailed = rewardedVideoAdShowFailedAction;
        actionOnRewardedVideoAdClicked = rewardedVideoAdClickedAction;
        actionOnRewardedVideoAdReady = rewardedVideoAdReadyAction;
        actionOnRewardedVideoLoadFailed = rewardedVideoLoadFailedAction;
        actionOnInterstitialAdReady = interstitialAdReadyAction;
        actionOnInterstitialAdLoadFailed = interstitialAdLoadFailedAction;
        actionOnInterstitialAdShowSucceeded = interstitialAdShowSucceededAction;
        actionOnInterstitialAdShowFailed = interstitialAdShowFailedAction;
        actionOnInterstitialAdClicked = interstitialAdClickedAction;
        actionOnInterstitialAdOpened = interstitialAdOpenedAction;
        actionOnInterstitialAdClosed = interstitialAdClosedAction;
        actionOnImpressionSuccess = impressionSuccessAction;
        // Invoked when the SDK reports that its start has completed, and not replayed, so a
        // delegate registered after that moment misses it.
        actionSdkInitializationCompleted = sdkInitializationAction;
    }

    /// <summary>One delegate that hears every ad event by name, with the ad's information.</summary>
    public void RegisterAdsResultAction(Action<string, AdInfo?>? action) => actionOnAdsResultEvent = action;

    /// <summary>
    /// Also run by Dispose. Events that arrive afterwards are still handled, but find null fields
    /// and call no script; impression revenue is still reported while the subscription lasts.
    /// </summary>
    public void UnregisterAllAdActions()
    {
        actionSdkInitializationCompleted = null;
        actionOnAdsResultEvent = null;
        actionOnRewardedVideoAdOpened = null;
        actionOnRewardedVideoAdClosed = null;
        actionOnRewardedVideoAvailabilityChanged = null;
        actionOnRewardedVideoAdRewarded = null;
        actionOnRewardedVideoAdShowFailed = null;
        actionOnRewardedVideoAdClicked = null;
        actionOnRewardedVideoAdReady = null;
        actionOnRewardedVideoLoadFailed = null;
        actionOnInterstitialAdReady = null;
        actionOnInterstitialAdLoadFailed = null;
        actionOnInterstitialAdShowSucceeded = null;
        actionOnInterstitialAdShowFailed = null;
        actionOnInterstitialAdClicked = null;
        actionOnInterstitialAdOpened = null;
        actionOnInterstitialAdClosed = null;
        actionOnImpressionSuccess = null;
    }
}
