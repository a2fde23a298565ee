namespace QuartzHaven.LocalServer;

/// <summary>What the content server serves, where it listens and where collected log records go.</summary>
public sealed class ContentServerOptions
{
    /// <summary>The content-server tree; nothing outside it is ever served.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>HTTP port on 127.0.0.1; 0 takes any free one.</summary>
    public int Port { get; init; }

    /// <summary>Receives one JSON line per collected log record.</summary>
    public TextWriter Records { get; init; } = Console.Out;
}
