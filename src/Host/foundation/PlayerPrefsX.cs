/*
 * Saves string arrays, booleans and 64-bit integers in the settings, and holds the decoding and
 * error helpers that the numeric arrays also use. Readers do not throw on damaged Base64: they log
 * an error and return an empty or null result. Setters for arrays and booleans return whether the
 * value was stored, and a refused string array leaves the old value in place. A long is split over
 * two integer keys because the settings calls used here take an int.
 */
using System.Numerics;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// Arrays and compound values kept in the stored settings, each as one text (or a pair of integers) under a key.
/// A string array is stored as Base64 of [type byte 3, one length byte per string], a "|", then the strings.
/// The numeric forms live in their own file.
/// </summary>
public static partial class PlayerPrefsX
{
    /// <summary>
    /// These numbers are written as the first byte of stored arrays, so changing one makes existing
    /// data fail its type check.
    /// </summary>
    public enum ArrayType
    {
        Float = 0,
        Int32 = 1,
        Bool = 2,
        String = 3,
        Vector2 = 4,
        Vector3 = 5,
        Quaternion = 6,
        Color = 7,
    }

    /// <summary>
    /// Example: "ab" and "c" give the bytes 3, 2, 1, stored as "AwIB|abc". Nothing is written until
    /// every string has passed the checks.
    /// </summary>
    public static bool SetStringArray(string key, string[] stringArray)
    {
        var block = new byte[stringArray.Length + 1];
        block[0] = (byte)ArrayType.String;
        for (var i = 0; i < stringArray.Length; i++)
        {
            if (stringArray[i] == null)
                return Fail("Can't save null entries in the string array when setting " + key);
            // Each length has to fit in one byte. It counts UTF-16 chars, which is also what
            // Substring uses when reading.
            if (stringArray[i].Length > 255)
                return Fail("Strings cannot be longer than 255 characters when setting " + key);
            block[i + 1] = (byte)stringArray[i].Length;
        }
        Settings.SetString(key, Convert.ToBase64String(block) + "|" + string.Concat(stringArray));
        return true;
    }

    public static string[] GetStringArray(string key)
    {
        if (!Settings.HasKey(key))
            return [];
        var value = Settings.GetString(key);
        // Base64 never contains "|", so the first one is the separator even if the strings
        // themselves contain more.
        var bar = value.IndexOf('|');
        // The shortest non-empty Base64 text has four characters; the test also catches -1, when
        // there is no separator.
        if (bar < 4)
            return Corrupt(key);
        byte[] block;
        try
        {
            block = Convert.FromBase64String(value[..bar]);
        }
        catch (FormatException)
        {
            return Corrupt(key);
        }
        if (block.Length == 0 || block[0] != (byte)ArrayType.String)
        {
            Log.Error(key + " is not a string array");
            return [];
        }
        var result = new string[block.Length - 1];
        var position = bar + 1;
        for (var i = 0; i < result.Length; i++)
        {
            int length = block[i + 1];
            // The lengths may promise more text than is there; without this check Substring would
            // throw.
            if (position + length > value.Length)
                return Corrupt(key);
            result[i] = value.Substring(position, length);
            position += length;
        }
        return result;
    }

    public static string[] GetStringArray(string key, string defaultValue, int defaultSize) =>
        Settings.HasKey(key) ? GetStringArray(key) : Enumerable.Repeat(defaultValue, defaultSize).ToArray();

    public static bool SetBool(string name, bool value)
    {
        Settings.SetInt(name, value ? 1 : 0);
        return true;
    }

    /// <summary>
    /// Only exactly 1 reads as true; any other stored integer is false.
    /// </summary>
    public static bool GetBool(string name) => Settings.GetInt(name) == 1;

    public static bool GetBool(string name, bool defaultValue) => Settings.HasKey(name) ? GetBool(name) : defaultValue;

    public static void SetLong(string key, long value)
    {
        SplitLong(value, out var low, out var high);
        Settings.SetInt(key + "_lowBits", low);
        Settings.SetInt(key + "_highBits", high);
    }

    public static long GetLong(string key) => GetLong(key, 0);

    /// <summary>
    /// The two halves are looked up separately, so a missing one is filled from the same half of
    /// the default.
    /// </summary>
    public static long GetLong(string key, long defaultValue)
    {
        SplitLong(defaultValue, out var lowDefault, out var highDefault);
        var low = Settings.GetInt(key + "_lowBits", lowDefault);
        var high = Settings.GetInt(key + "_highBits", highDefault);
        // The cast to uint stops a negative low half from spreading its sign over the high half:
        // low -1 with high 0 gives 4294967295, not -1.
        return ((long)high << 32) | (uint)low;
    }

    /// <summary>
    /// Splits without loss, so 5000000000 becomes high 1 and low 705032704, and -1 becomes -1 in
    /// both halves.
    /// </summary>
    public static void SplitLong(long input, out int lowBits, out int highBits)
    {
        lowBits = (int)(uint)input;
        highBits = (int)(input >> 32);
    }

    public static void ShowArrayType(string key)
    {
        if (!Settings.HasKey(key))
            return;
        // A string array keeps its strings after a "|"; only the header before it is Base64.
        var value = Settings.GetString(key);
        var bar = value.IndexOf('|');
        var bytes = Decode(key, bar >= 4 ? value[..bar] : value);
        if (bytes is { Length: > 0 })
            Log.Info(key + " is a " + (ArrayType)bytes[0] + " array");
    }

    /// <summary>
    /// Bytes are joined as decimal numbers, so 10 and 255 give "10:255".
    /// </summary>
    public static string ToHexString(byte[] bytes) => string.Join(":", bytes.Select(b => b.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private static bool Fail(string message)
    {
        Log.Error(message);
        return false;
    }

    private static string[] Corrupt(string key)
    {
        Log.Error("Corrupt preference file for " + key);
        return [];
    }

    /// <summary>
    /// Null means either a missing key, which is not logged, or text that is not Base64, which is.
    /// </summary>
    private static byte[]? Decode(string key) => Settings.HasKey(key) ? Decode(key, Settings.GetString(key)) : null;

    private static byte[]? Decode(string key, string base64)
    {
        try
        {
            return Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            Log.Error("Corrupt preference file for " + key);
            return null;
        }
    }

    /// <summary>
    /// Fewer values than count gives all zeros rather than a partly filled result. Callers pass a
    /// count of at least 2, which is what makes reading values[0] possible.
    /// </summary>
    internal static Vector4 Components(float[] values, int count) =>
        values.Length < count ? Vector4.Zero : new Vector4(values[0], values.Length > 1 ? values[1] : 0, values.Length > 2 ? values[2] : 0, values.Length > 3 ? values[3] : 0);
}
