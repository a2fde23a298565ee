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
    /// asked, once the installed version's signed list vouches for it. Returns whether the download succeeded;
    /// <paramref name="status"/> gets the reason when it did not. May run on a worker thread, so it touches files
    /// only, never the stored settings. <paramref name="digest"/> is the file's SHA-256 when it was taken from
    /// the same bytes the CRC was; the signature check then does not read the file again.
    /// </summary>
    public static bool Settle(bool passed, string fileName, string cachePath, string url, bool moveIntoPlace, ref string status, byte[]? digest = null)
    {
        if (!passed)
        {
            status = "crc check failed !";
            GameUtility.SafeDeleteFile(cachePath);
            return false;
        }
        if (moveIntoPlace && !ContentTrust.CheckDynamic(fileName, cachePath, digest, url, out var refused))
        {
            // A CRC anyone can forge is not enough for a bundle whose scripts will run. The caller sees the
            // failure a bad CRC gives; the log tells which check refused it.
            status = "crc check failed !";
            Logger.LogError(refused);
            GameUtility.SafeDeleteFile(cachePath);
            return false;
        }
        if (!moveIntoPlace || GameUtility.MoveIntoDynamic(fileName, cachePath))
            return true;
        status = "Streaming finished,but save failed!";
        return false;
    }
}
