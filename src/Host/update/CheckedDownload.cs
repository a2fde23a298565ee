using QuartzHaven;

namespace AssetBundles;

/// <summary>The end of every bundle download that lands in a cache file: what its CRC check decides.</summary>
internal static class CheckedDownload
{
    /// <summary>The cache file of <paramref name="fileName"/> in <paramref name="folder"/>; empty for a name that would leave the folder.</summary>
    public static string CachePath(string folder, string fileName) =>
        PathGuard.Join(folder, fileName) is { } path ? GameUtility.FormatToSysFilePath(path) : "";

    /// <summary>
    /// Deletes a file that failed its check; moves one that passed into the persistent "dynamic" folder when
    /// asked. Returns whether the download succeeded; <paramref name="status"/> gets the reason when it did not.
    /// May run on a worker thread, so it touches files only, never the stored settings.
    /// </summary>
    public static bool Settle(bool passed, string fileName, string cachePath, bool moveIntoPlace, ref string status)
    {
        if (!passed)
        {
            status = "crc check failed !";
            GameUtility.SafeDeleteFile(cachePath);
            return false;
        }
        if (!moveIntoPlace || GameUtility.SaveDownloadedFile(fileName, cachePath))
            return true;
        status = "Streaming finished,but save failed!";
        return false;
    }
}
