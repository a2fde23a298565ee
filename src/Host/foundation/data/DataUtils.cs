using System.Text;

namespace QuartzHaven;

/// <summary>Byte and text conversions and a query-string reader for the scripts.</summary>
public static class DataUtils
{
    public static void CopyBytes(byte[] copyTo, int offsetTo, byte[] copyFrom, int offsetFrom, int count) =>
        Buffer.BlockCopy(copyFrom, offsetFrom, copyTo, offsetTo, count);

    public static byte[] StringToBytes(string str) => Encoding.Default.GetBytes(str);

    public static byte[] StringToUTFBytes(string str) => Encoding.UTF8.GetBytes(str);

    /// <summary>The text in the default encoding, white space trimmed from both ends.</summary>
    public static string BytesToString(byte[] bytes) => Encoding.Default.GetString(bytes).Trim();

    /// <summary>
    /// "a=1&amp;b=2" as a map; the first value of a repeated key wins, a part without "=" is skipped, and
    /// nothing is percent-decoded. Null for an empty text.
    /// </summary>
    public static Dictionary<string, string>? HttpGetInfo(string? info)
    {
        if (string.IsNullOrEmpty(info))
            return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in info.Split('&'))
        {
            var pieces = part.Split('=');
            if (pieces.Length >= 2)
                map.TryAdd(pieces[0], pieces[1]);
        }
        return map;
    }
}
