using System.Security.Cryptography;

namespace QuartzHaven;

/// <summary>
/// MD5 and CRC-32 of files for the scripts, plain or checked against an expected value, on the calling thread
/// or on a worker task. The asynchronous forms always complete: a file that cannot be read gives the checks
/// false and the digests an empty result ("" and 0), so a waiting script never hangs.
/// </summary>
public static class CryptUtility
{
    /// <summary>The lower-case hexadecimal MD5 of the whole file.</summary>
    public static string GetMD5(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new IOException("GetMD5 failed, error:" + e.Message, e);
        }
    }

    public static void GetMD5Async(string path, Action<string>? callback) =>
        Task.Run(() =>
        {
            var md5 = TryMD5(path, true);
            callback?.Invoke(md5 ?? "");
        });

    /// <summary>An empty <paramref name="md5"/> checks nothing; otherwise the lower-case digest must match exactly.</summary>
    public static bool CheckMD5(string path, string? md5, bool logError)
    {
        if (string.IsNullOrEmpty(md5))
            return true;
        var actual = GetMD5(path);
        if (actual == md5)
            return true;
        if (logError)
            Logger.LogError("CheckMD5 " + path + " " + actual + " " + md5);
        return false;
    }

    public static void CheckMD5Async(string path, string? md5, Action<bool>? callback, bool logError)
    {
        if (callback == null)
            return;
        if (string.IsNullOrEmpty(md5))
        {
            callback(true);
            return;
        }
        Task.Run(() =>
        {
            var actual = TryMD5(path, logError);
            if (actual != null && actual != md5 && logError)
                Logger.LogError("CheckMD5Async " + path + " " + actual + " " + md5);
            callback(actual == md5);
        });
    }

    public static uint GetCrc(string path) => FileCrc.Of(path);

    public static void GetCrcAsync(string path, Action<uint>? callback) =>
        Task.Run(() =>
        {
            var crc = TryCrc(path, true);
            callback?.Invoke(crc ?? 0);
        });

    /// <summary>An expected CRC of 0 checks nothing and reads no file.</summary>
    public static bool CheckCrc(string path, uint crc, bool logError) => GameUtility.CheckCrc(path, crc, logError);

    public static void CheckCrcAsync(string path, uint crc, Action<bool>? callback, bool logError)
    {
        if (callback == null)
            return;
        if (crc == 0)
        {
            callback(true);
            return;
        }
        Task.Run(() =>
        {
            var actual = TryCrc(path, logError);
            if (actual != null && actual != crc && logError)
                Logger.LogError(GameUtility.MismatchLine("CheckCrcAsync ", path, actual.Value, crc));
            callback(actual == crc);
        });
    }

    private static string? TryMD5(string path, bool logError)
    {
        try
        {
            return GetMD5(path);
        }
        catch (IOException e)
        {
            if (logError)
                Logger.LogError(e.Message);
            return null;
        }
    }

    private static uint? TryCrc(string path, bool logError)
    {
        try
        {
            return GetCrc(path);
        }
        catch (Exception e)
        {
            if (logError)
                Logger.LogError("GetCrc failed, error:" + e.Message);
            return null;
        }
    }
}
