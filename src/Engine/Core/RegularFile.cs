namespace QuartzHaven.Engine;

/// <summary>
/// Tells a file whose content can be read from a pipe, socket or device found at its path. Opening a pipe
/// waits for a writer, and reading a device may never end, so content is opened only once this passes.
/// Every such special file reports a size of 0, which no content file has either.
/// </summary>
public static class RegularFile
{
    /// <summary>Why the path holds nothing to read, or null when it is a file with content or is missing (the open says so).</summary>
    public static string? Problem(string path)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            // A link reports its own size; what is read is its final target.
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target)
                info = target;
            if (!info.Exists || info.Length > 0)
                return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        return "the file is empty, or is a pipe or device rather than a file";
    }
}
