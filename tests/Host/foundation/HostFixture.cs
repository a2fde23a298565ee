using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class ListLogSink : ILogSink
{
    private readonly List<(LogKind Kind, string Text)> lines = new();

    public void Write(LogKind kind, string message)
    {
        lock (lines)
            lines.Add((kind, message));
    }

    public List<string> Texts
    {
        get
        {
            lock (lines)
                return lines.Select(l => l.Text).ToList();
        }
    }
}

/// <summary>A fresh engine in a temporary data folder, removed again afterwards.</summary>
public sealed class HostEngine : IDisposable
{
    private readonly bool ownsData;

    /// <summary>
    /// A fresh engine; its build trusts the test signing key unless <paramref name="signingKey"/> says otherwise,
    /// and <paramref name="build"/> changes further build settings.
    /// </summary>
    public HostEngine(string identifier = "com.quartzhaven.slots.android", DevicePlatform platform = DevicePlatform.Android, string? dataDir = null,
        string? signingKey = null, Func<BuildSettings, BuildSettings>? build = null)
    {
        ownsData = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("qh-test-").FullName;
        Sink = new ListLogSink();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDir = DataDir,
            PackageDir = Path.Combine(DataDir, "package"),
            Identifier = identifier,
            Platform = platform,
            LogSink = Sink,
            Build = (build ?? (b => b))(BuildSettings.Defaults with { ContentSigningKey = signingKey ?? TestSigningKey.PublicKey }),
        });
        Settings.SetInt("server_logger_testmode", 1);
    }

    public Runtime Runtime { get; }

    public string DataDir { get; }

    public ListLogSink Sink { get; }

    public void Frames(int n = 1) => Runtime.StepFrames(n);

    /// <summary>Runs a query on this engine and disposes it.</summary>
    public T Using<T>(Func<T> query)
    {
        using (this)
            return query();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (!ownsData)
            return;
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
