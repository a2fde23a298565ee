/*
 * Starts runtimes for tests and keeps their log lines in memory.
 */
namespace QuartzHaven.Engine.Tests;

/// <summary>Collects what the engine log writes, so tests can read it.</summary>
public sealed class ListLogSink : ILogSink
{
    private readonly List<(LogKind Kind, string Text)> lines = new();

    public void Write(LogKind kind, string message)
    {
        lock (lines)
            lines.Add((kind, message));
    }

    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while another thread
    /// writes.
    /// </summary>
    public IReadOnlyList<(LogKind Kind, string Text)> Lines
    {
        get
        {
            lock (lines)
                return lines.ToList();
        }
    }

    /// <summary>
    /// Any kind other than Info or Warning counts as an error.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Kind is not (LogKind.Info or LogKind.Warning)).Select(l => l.Text);
}

public static class TestEngine
{
    public static Runtime Start(string? dataDir = null, ListLogSink? sink = null) =>
        new(new RuntimeOptions { DataDir = dataDir, LogSink = sink ?? new ListLogSink() });
}
