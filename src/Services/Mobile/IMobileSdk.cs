namespace QuartzHaven.Services;

/// <summary>
/// The mobile analytics SDK's core: its log level, the check that its native dependencies are in place, and
/// its default app object. Crash reports, remote configuration, push messages and analytics are its parts.
/// </summary>
public interface IMobileSdk
{
    /// <summary>The dependency status that makes the SDK usable.</summary>
    public const string Available = "Available";

    void SetLogLevelErrorsOnly();

    /// <summary>Checks (and where it can, fixes) the SDK's dependencies; the answer may come on any thread.</summary>
    Task<string> CheckAndFixDependenciesAsync();

    /// <summary>The SDK's default app; disposing it ends the SDK's work for the run.</summary>
    IDisposable DefaultApp { get; }
}

/// <summary>The crash reporter of the mobile SDK.</summary>
public interface ICrashReporter
{
    void SetUserId(string userId);

    bool CollectionEnabled { get; set; }

    bool ReportUncaughtExceptionsAsFatal { get; set; }
}

/// <summary>One analytics event parameter: a text or a floating-point value.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Text, double? Number)
{
    public static AnalyticsParameter Of(string name, string text) => new(name, text, null);

    public static AnalyticsParameter Of(string name, double number) => new(name, null, number);
}

/// <summary>The analytics part of the mobile SDK.</summary>
public interface IAnalytics
{
    /// <summary>The SDK's standard parameter names for a purchase's currency and price.</summary>
    public const string CurrencyParameter = "currency";

    public const string PriceParameter = "price";

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>
/// Push messaging of the mobile SDK: the device's registration token, incoming messages and topics. The
/// events may be raised on a thread of the SDK's own.
/// </summary>
public interface IPushMessaging
{
    event Action<string>? TokenReceived;

    event Action<IReadOnlyDictionary<string, string>>? MessageReceived;

    Task DeleteTokenAsync();

    Task<string> GetTokenAsync();

    Task SubscribeAsync(string topic);

    Task UnsubscribeAsync(string topic);
}
