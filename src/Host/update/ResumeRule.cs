using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>What a cache file left by an earlier run is worth.</summary>
internal enum CacheVerdict
{
    Missing,

    /// <summary>The whole file is there and passes its check: nothing to download.</summary>
    Complete,

    /// <summary>A beginning of the file; its bytes may be kept if they belong to the expected CRC.</summary>
    Partial,

    /// <summary>As long as the whole file or longer, yet not it: no range of it can be trusted.</summary>
    Damaged,
}

/// <summary>What to do with the body of an answer to a (possibly ranged) request.</summary>
internal enum AnswerVerdict
{
    /// <summary>The bytes continue the cache file exactly where it ends.</summary>
    Append,

    /// <summary>The whole file, from its first byte: the cache file starts over.</summary>
    Restart,

    /// <summary>A part that starts elsewhere than asked: appending it would corrupt the file.</summary>
    WrongOffset,

    /// <summary>No file in the answer (an error status); its body is never written.</summary>
    Refused,
}

/// <summary>
/// The one resume rule of the resumable downloads, whichever HTTP stack carries them: when a cache file counts
/// as complete, when its bytes may be resumed, and how an answer's status and "Content-Range" fit the offset
/// that was asked for.
/// </summary>
internal static class ResumeRule
{
    /// <summary>The stored-setting key that ties a partial cache file to the CRC it was downloaded for.</summary>
    public static string KeyOf(string fileName) => fileName + "_DownloadFileCrc";

    public static CacheVerdict Judge(string cachePath, uint crc, int fileSize)
    {
        var info = new FileInfo(cachePath);
        if (!info.Exists)
            return CacheVerdict.Missing;
        var length = info.Length;
        var sizeKnown = fileSize > 0;
        if (crc == 0)
        {
            // Without a CRC only the size can tell a whole file from a beginning.
            if (!sizeKnown || length == fileSize)
                return CacheVerdict.Complete;
            return length > fileSize ? CacheVerdict.Damaged : CacheVerdict.Partial;
        }
        if (sizeKnown && length < fileSize)
            return CacheVerdict.Partial;
        if (GameUtility.CheckCrc(cachePath, crc, false))
            return CacheVerdict.Complete;
        return sizeKnown ? CacheVerdict.Damaged : CacheVerdict.Partial;
    }

    /// <summary>True when the stored key says the partial file was downloaded for this CRC.</summary>
    public static bool KeyMatches(string fileName, uint crc, out string stored)
    {
        var key = KeyOf(fileName);
        stored = Settings.HasKey(key) ? Settings.GetString(key, "") : "";
        return Settings.HasKey(key) && stored == CrcText(crc);
    }

    public static void StoreKey(string fileName, uint crc) => Settings.SetString(KeyOf(fileName), CrcText(crc));

    public static void DeleteKey(string fileName) => Settings.DeleteKey(KeyOf(fileName));

    public static string CrcText(uint crc) => crc.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static AnswerVerdict JudgeAnswer(int status, string? contentRange, long askedOffset)
    {
        if (status is < 200 or >= 300)
            return AnswerVerdict.Refused;
        if (status != 206)
            return AnswerVerdict.Restart;
        var range = HttpRange.Parse(contentRange);
        if (range is not { IsValid: true })
            return AnswerVerdict.WrongOffset;
        return range.FirstBytePos == askedOffset ? AnswerVerdict.Append : AnswerVerdict.WrongOffset;
    }

    /// <summary>A finished file without a CRC to check must at least have the catalogue's size, when that is known.</summary>
    public static bool SizeFits(string cachePath, uint crc, int fileSize)
    {
        if (crc != 0 || fileSize <= 0)
            return true;
        var info = new FileInfo(cachePath);
        return info.Exists && info.Length == fileSize;
    }

    public static string WrongOffsetText(string url, string? contentRange, long askedOffset) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Range answer does not fit the file: asked for bytes from {askedOffset}, got \"{contentRange ?? "no Content-Range"}\" from {url}");
}
