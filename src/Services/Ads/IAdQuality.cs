namespace QuartzHaven.Services;

/// <summary>Why the ad-quality add-on did not start.</summary>
public enum AdQualityInitError
{
    AlreadyInitialized,
    IllegalAppKey,
    IllegalUserId,
    ExceptionOnInit,
    NoNetwork,
    ConfigLoadTimeout,
}

/// <summary>What the ad-quality add-on calls back once its start has ended; on any thread.</summary>
public interface IAdQualityInitCallback
{
    void adQualitySdkInitSuccess();

    void adQualitySdkInitFailed(AdQualityInitError adQualitySdkInitError, string errorMessage);
}

/// <summary>The add-on's start configuration; a null log level leaves the add-on's default.</summary>
public sealed class AdQualityConfig
{
    public IAdQualityInitCallback? Callback { get; init; }

    public string UserId { get; init; } = "";

    public bool TestMode { get; init; }

    public int? LogLevel { get; init; }
}

/// <summary>The ad mediation SDK's ad-quality add-on.</summary>
public interface IAdQuality
{
    void Initialize(string appKey, AdQualityConfig config);
}
