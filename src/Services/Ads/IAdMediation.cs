namespace QuartzHaven.Services;

/// <summary>
/// The ad mediation SDK: rewarded videos and interstitials with placements. Its events may be raised on any
/// thread; whoever listens hands them to the main thread.
/// </summary>
public interface IAdMediation
{
    void ValidateIntegration();

    void Init(string appKey);

    void ShouldTrackNetworkState(bool track);

    void SetDynamicUserId(string userId);

    void SetAdaptersDebug(bool enabled);

    void SetMetaData(string key, string value);

    void SetConsent(bool consent);

    /// <summary>Pauses or resumes the SDK with the application.</summary>
    void OnApplicationPause(bool paused);

    void SetManualLoadRewardedVideo(bool manual);

    void LoadRewardedVideo();

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo(string? placementName);

    AdPlacement? GetPlacementInfo(string placementName);

    bool IsRewardedVideoPlacementCapped(string placementName);

    void LoadInterstitial();

    bool IsInterstitialReady();

    void ShowInterstitial(string? placementName);

    bool IsInterstitialPlacementCapped(string placementName);

    event Action? InitializationCompleted;

    event Action<AdInfo>? RewardedVideoOpened;

    event Action<AdInfo>? RewardedVideoClosed;

    event Action<AdInfo>? RewardedVideoAvailable;

    event Action? RewardedVideoUnavailable;

    event Action<AdPlacement, AdInfo>? RewardedVideoRewarded;

    event Action<AdError, AdInfo>? RewardedVideoShowFailed;

    event Action<AdPlacement, AdInfo>? RewardedVideoClicked;

    /// <summary>A manually loaded rewarded video is ready.</summary>
    event Action<AdInfo>? RewardedVideoReady;

    event Action<AdError>? RewardedVideoLoadFailed;

    event Action<AdInfo>? InterstitialReady;

    event Action<AdError>? InterstitialLoadFailed;

    event Action<AdInfo>? InterstitialShowSucceeded;

    event Action<AdError, AdInfo>? InterstitialShowFailed;

    event Action<AdInfo>? InterstitialClicked;

    event Action<AdInfo>? InterstitialOpened;

    event Action<AdInfo>? InterstitialClosed;

    event Action<ImpressionData>? ImpressionDataReady;
}
