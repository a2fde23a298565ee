namespace QuartzHaven.LocalServer;

/// <summary>
/// Decides whether a request path may name a file of the content tree. The file provider behind it refuses
/// most escapes already; this check is the one place that says what a content path is, so no trick of
/// encoding or of the platform's path rules can reach outside the root.
/// </summary>
public static class ContentPathGuard
{
    /// <summary>
    /// True when <paramref name="requestPath"/> (decoded, starting with '/') is plain segments without dot
    /// segments, empty segments, backslashes, colons, control characters or a still-encoded slash, and
    /// resolves to a place under <paramref name="root"/>.
    /// </summary>
    public static bool IsSafe(string root, string requestPath)
    {
        if (requestPath.Length < 2 || requestPath[0] != '/')
            return false;
        var relative = requestPath[1..];
        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                return false;
            foreach (var c in segment)
            {
                if (c is '\\' or ':' or '%' || char.IsControl(c))
                    return false;
            }
        }
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        return full.StartsWith(top, StringComparison.Ordinal);
    }
}
