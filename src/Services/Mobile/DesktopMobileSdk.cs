using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop's mobile SDK: its dependency check answers from a worker thread with "Available", or with
/// the text of the setting "sandbox_mobile_sdk_status" when one is stored.
/// </summary>
public sealed class DesktopMobileSdk : IMobileSdk
{
    public const string StatusSetting = "sandbox_mobile_sdk_status";

    private sealed class App : IDisposable
    {
        public void Dispose() => ServiceJournal.Write("mobile_sdk", "app_disposed");
    }

    public IDisposable DefaultApp { get; } = new App();

    public void SetLogLevelErrorsOnly()
    {
    }

    public Task<string> CheckAndFixDependenciesAsync()
    {
        var status = Settings.GetString(StatusSetting, IMobileSdk.Available);
        return Task.Run(() => status);
    }
}

/// <summary>The desktop's crash reporter: its settings go to the journal; crashes are the engine log's.</summary>
public sealed class DesktopCrashReporter : ICrashReporter
{
    private bool collection;
    private bool fatal;

    public void SetUserId(string userId) => ServiceJournal.Write("crash_reports", "user_id", ("user_id", userId));

    public bool CollectionEnabled
    {
        get => collection;
        set
        {
            collection = value;
            ServiceJournal.Write("crash_reports", "collection", ("enabled", value));
        }
    }

    public bool ReportUncaughtExceptionsAsFatal
    {
        get => fatal;
        set
        {
            fatal = value;
            ServiceJournal.Write("crash_reports", "uncaught_as_fatal", ("enabled", value));
        }
    }
}

/// <summary>The desktop's analytics: every event goes to the journal.</summary>
public sealed class DesktopAnalytics : IAnalytics
{
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var values = new System.Text.Json.Nodes.JsonObject();
        foreach (var p in parameters)
            values[p.Name] = p.Number is { } n ? n : p.Text;
        ServiceJournal.Write("analytics", "event", ("name", name), ("parameters", values));
    }
}
