using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven;

/// <summary>What the ad-quality add-on calls back once its start has ended; the outcome lands on the main thread.</summary>
public sealed class AdQualitySdkInit : IAdQualityInitCallback
{
    private readonly Runtime runtime = Runtime.Current;

    public void adQualitySdkInitSuccess() => MainThread.Run(runtime, () =>
    {
        LoggerHelper.Instance.LogToSplunk("4507", "1010", "adQualitySdkInitSuccess", "", false);
        var ads = IronSourceManager.Instance;
        ads.isAQInitializing = false;
        ads.isAQInitialized = true;
    });

    /// <summary>The error kind and message are not reported; the start may be tried again.</summary>
    public void adQualitySdkInitFailed(AdQualityInitError adQualitySdkInitError, string errorMessage) => MainThread.Run(runtime, () =>
    {
        LoggerHelper.Instance.LogToSplunk("4507", "1010", "adQualitySdkInitFailed", "", false);
        IronSourceManager.Instance.isAQInitializing = false;
    });
}
