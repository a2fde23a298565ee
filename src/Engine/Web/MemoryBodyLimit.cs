namespace QuartzHaven.Engine;

/// <summary>
/// The build's limit on a response body kept in memory, shared by every request kind that keeps one, and the
/// one text that reports a body past it.
/// </summary>
public static class MemoryBodyLimit
{
    /// <summary>The running engine's limit in bytes; the default where no engine runs.</summary>
    public static long Current => Runtime.TryGetCurrent(out var engine) ? engine.Options.Build.MaxBodyBytes : BuildSettings.DefaultMaxBodyBytes;

    public static string Exceeded(string url, long limit) =>
        $"{url}: the body is longer than {limit.ToString(System.Globalization.CultureInfo.InvariantCulture)} bytes, the most a request keeps in memory (build setting maxBodyBytes)";
}
