using QuartzHaven.Engine;

namespace QuartzHaven.Desktop;

/// <summary>How the program was asked to run, as read from its command line.</summary>
internal sealed record DesktopOptions
{
    public string? PackageDir { get; init; }

    public required string DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the engine or the window quits.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Settings stored before start, in the order given: each value an int or a string.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Settings { get; init; } = [];

    /// <summary>Overrides the build's identifier when given.</summary>
    public string? Identifier { get; init; }

    public DevicePlatform Platform { get; init; } = DevicePlatform.Android;

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Uncapped { get; init; }

    public bool Verbose { get; init; }
}
