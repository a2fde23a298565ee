using System.Globalization;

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
        if (callback == null)
            return;
        if (crc == 0)
        {
            callback(true);
            return;
        }
        Task.Run(() =>
        {
            uint actual;
            try
            {
                actual = GetCrc(path);
            }
            catch (Exception e)
            {
                Logger.LogError("CheckCrcAsync " + path + " cannot be read: " + e.Message);
                callback(false);
                return;
            }
            if (actual != crc)
                Logger.LogError(MismatchLine("CheckCrcAsync ", path, actual, crc));
            callback(actual == crc);
        });
    }

    internal static string MismatchLine(string prefix, string path, uint actual, uint expected) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}{path} {actual} {expected} {(int)actual} {(int)expected}");
}
