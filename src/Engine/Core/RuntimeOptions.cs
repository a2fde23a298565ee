namespace QuartzHaven.Engine;

public enum DevicePlatform
{
    Android,
    IPhonePlayer,
}

/// <summary>How an engine is started: the device it stands in for, its folders, screen and clock.</summary>
public sealed record RuntimeOptions
{
    /// <summary>The application package's folder; it holds the streaming content (its "assetbundles" folder).</summary>
    public string? PackageDir { get; init; }

    /// <summary>Holds persistent/, cache/ and settings.json; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    public string Identifier { get; init; } = "com.quartzhaven.slots.android";

    public string Version { get; init; } = "6.0.181";

    public DevicePlatform Platform { get; init; } = DevicePlatform.Android;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public bool Headless { get; init; } = true;

    /// <summary>Writes information and warnings even when the engine log is switched off.</summary>
    public bool Verbose { get; init; }

    /// <summary>Null gives a manual clock, which tests step; the window and headless runs pass a real one.</summary>
    public IClock? Clock { get; init; }

    public ILogSink? LogSink { get; init; }

    /// <summary>The build's server addresses and service keys.</summary>
    public BuildSettings Build { get; init; } = BuildSettings.Defaults;
}
