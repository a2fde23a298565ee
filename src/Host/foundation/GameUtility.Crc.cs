using System.Globalization;
using System.Security.Cryptography;

namespace QuartzHaven;

public static partial class GameUtility
{
    /// <summary>CRC-32 of the whole file; throws when it cannot be read.</summary>
    public static uint GetCrc(string path) => FileCrc.Of(path);

    /// <summary>Computes on a worker task; the callback runs there too, and only when the file could be read.</summary>
    public static void GetCrcAsync(string path, Action<uint>? callback) =>
        Task.Run(() =>
        {
            var crc = GetCrc(path);
            callback?.Invoke(crc);
        });

    public static bool CheckCrc(string path, uint crc, bool logError)
    {
        if (crc == 0)
            return true;
        var actual = GetCrc(path);
        if (actual == crc)
            return true;
        if (logError)
            Logger.LogError(MismatchLine("CheckCrc ", path, actual, crc));
        return false;
    }

    /// <summary>
    /// Compares on a worker task and calls back there. A file that cannot be read completes with false,
    /// logged, so a waiting download never hangs.
    /// </summary>
    public static void CheckCrcAsync(string path, uint crc, Action<bool>? callback)
    {
        if (callback != null)
            CheckCrcOnWorker(path, crc, false, (passed, _) => callback(passed));
    }

    /// <summary>
    /// As <see cref="CheckCrcAsync"/>, and hands the callback the file's SHA-256 from the same read when the CRC
    /// matches; null when it does not, or when no CRC is expected and the file is not read at all.
    /// </summary>
    internal static void CheckCrcAndHashAsync(string path, uint crc, Action<bool, byte[]?> callback) =>
        CheckCrcOnWorker(path, crc, true, callback);

    private static void CheckCrcOnWorker(string path, uint crc, bool withDigest, Action<bool, byte[]?> callback)
    {
        if (crc == 0)
        {
            callback(true, null);
            return;
        }
        Task.Run(() =>
        {
            uint actual;
            byte[]? digest = null;
            try
            {
                if (withDigest)
                {
                    using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                    actual = FileCrc.Of(path, sha);
                    digest = sha.GetHashAndReset();
                }
                else
                {
                    actual = GetCrc(path);
                }
            }
            catch (Exception e)
            {
                Logger.LogError("CheckCrcAsync " + path + " cannot be read: " + e.Message);
                callback(false, null);
                return;
            }
            if (actual != crc)
                Logger.LogError(MismatchLine("CheckCrcAsync ", path, actual, crc));
            callback(actual == crc, actual == crc ? digest : null);
        });
    }

    internal static string MismatchLine(string prefix, string path, uint actual, uint expected) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}{path} {actual} {expected} {(int)actual} {(int)expected}");
}
