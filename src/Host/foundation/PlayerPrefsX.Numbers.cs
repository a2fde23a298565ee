/*
 * Stores number, vector, colour and boolean arrays as Base64 text in the settings. Every array
 * starts with its ArrayType byte, which the readers check before they trust the rest. Numeric
 * arrays go through Store and Load as fixed-width little-endian elements, and StoreFloats and
 * LoadFloats build on those for types made of several floats. Boolean arrays have a layout of
 * their own, with a count and packed bits. Single vectors, quaternions and colours are saved as
 * short float arrays and read back through Components.
 */
using System.Buffers.Binary;
using System.Numerics;
using QuartzHaven.Engine;

namespace Vorn;

public static partial class PlayerPrefsX
{
    /// <summary>
    /// Four bytes per element follow the type byte, so three integers make a block of 13 bytes.
    /// </summary>
    public static bool SetIntArray(string key, int[] values) =>
        Store(key, ArrayType.Int32, values.Length, 4, (span, i) => BinaryPrimitives.WriteInt32LittleEndian(span, values[i]));

    public static int[] GetIntArray(string key) =>
        Load(key, ArrayType.Int32, 4, span => BinaryPrimitives.ReadInt32LittleEndian(span)) ?? [];

    /// <summary>
    /// The default array is returned only when the key is missing. A stored value that is damaged
    /// or of another type gives an empty array; the other array getters with defaults follow the
    /// same rule.
    /// </summary>
    public static int[] GetIntArray(string key, int defaultValue, int defaultSize) =>
        Settings.HasKey(key) ? GetIntArray(key) : Enumerable.Repeat(defaultValue, defaultSize).ToArray();

    public static bool SetFloatArray(string key, float[] values) =>
        Store(key, ArrayType.Float, values.Length, 4, (span, i) => BinaryPrimitives.WriteSingleLittleEndian(span, values[i]));

    public static float[] GetFloatArray(string key) =>
        Load(key, ArrayType.Float, 4, span => BinaryPrimitives.ReadSingleLittleEndian(span)) ?? [];

    public static float[] GetFloatArray(string key, float defaultValue, int defaultSize) =>
        Settings.HasKey(key) ? GetFloatArray(key) : Enumerable.Repeat(defaultValue, defaultSize).ToArray();

    /// <summary>
    /// Vector4 is just the common carrier that StoreFloats indexes by component; with two floats
    /// per value, the padding zeros are never stored.
    /// </summary>
    public static bool SetVector2Array(string key, Vector2[] values) => StoreFloats(key, ArrayType.Vector2, values, 2, v => new Vector4(v, 0, 0));

    public static Vector2[] GetVector2Array(string key) => LoadFloats(key, ArrayType.Vector2, 2, v => new Vector2(v.X, v.Y));

    public static Vector2[] GetVector2Array(string key, Vector2 defaultValue, int defaultSize) =>
        Settings.HasKey(key) ? GetVector2Array(key) : Enumerable.Repeat(defaultValue, defaultSize).ToArray();

    public static bool SetVector3Array(string key, Vector3[] values) => StoreFloats(key, ArrayType.Vector3, values, 3, v => new Vector4(v, 0));

    public static Vector3[] GetVector3Array(string key) => LoadFloats(key, ArrayType.Vector3, 3, v => new Vector3(v.X, v.Y, v.Z));

    public static Vector3[] GetVector3Array(string key, Vector3 defaultValue, int defaultSize) =>
        Settings.HasKey(key) ? GetVector3Array(key) : Enumerable.Repeat(defaultValue, defaultSize).ToArray();

    public static bool SetQuaternionArray(string key, Quaternion[] values) =>
        StoreFloats(key, ArrayType.Quaternion, values, 4, q => new Vector4(q.X, q.Y, q.Z, q.W));

    public static Quaternion[] GetQuaternionArray(string key) => LoadFloats(key, ArrayType.Quaternion, 4, v => new Quaternion(v.X, v.Y, v.Z, v.W));

    public static Quaternion[] GetQuaternionArray(string key, Quaternion defaultValue, int defaultSize) =>
        Settings.HasKey(key) ? GetQuaternionArray(key) : Enumerable.Repeat(defaultValue, defaultSize).ToArray();

    public static bool SetColorArray(string key, Color[] values) => StoreFloats(key, ArrayType.Color, values, 4, c => c.ToVector4());

    public static Color[] GetColorArray(string key) => LoadFloats(key, ArrayType.Color, 4, v => new Color(v.X, v.Y, v.Z, v.W));

    public static Color[] GetColorArray(string key, Color defaultValue, int defaultSize) =>
        Settings.HasKey(key) ? GetColorArray(key) : Enumerable.Repeat(defaultValue, defaultSize).ToArray();

    /// <summary>
    /// Written with the Float type byte, not Vector2, so it has to be read with GetVector2 or
    /// GetFloatArray; GetVector2Array would log a type error and return an empty array.
    /// </summary>
    public static bool SetVector2(string key, Vector2 v) => SetFloatArray(key, [v.X, v.Y]);

    public static Vector2 GetVector2(string key) => GetVector2(key, Vector2.Zero);

    public static Vector2 GetVector2(string key, Vector2 defaultValue)
    {
        if (!Settings.HasKey(key))
            return defaultValue;
        // The default covers only a missing key. If the stored array is unreadable or has fewer
        // than two floats, Components returns zeros instead.
        var c = Components(GetFloatArray(key), 2);
        return new Vector2(c.X, c.Y);
    }

    public static bool SetVector3(string key, Vector3 v) => SetFloatArray(key, [v.X, v.Y, v.Z]);

    public static Vector3 GetVector3(string key) => GetVector3(key, Vector3.Zero);

    public static Vector3 GetVector3(string key, Vector3 defaultValue)
    {
        if (!Settings.HasKey(key))
            return defaultValue;
        var c = Components(GetFloatArray(key), 3);
        return new Vector3(c.X, c.Y, c.Z);
    }

    public static bool SetQuaternion(string key, Quaternion q) => SetFloatArray(key, [q.X, q.Y, q.Z, q.W]);

    /// <summary>
    /// With no stored value this gives a quaternion of four zeros, not the identity rotation.
    /// </summary>
    public static Quaternion GetQuaternion(string key) => GetQuaternion(key, default);

    public static Quaternion GetQuaternion(string key, Quaternion defaultValue)
    {
        if (!Settings.HasKey(key))
            return defaultValue;
        var c = Components(GetFloatArray(key), 4);
        return new Quaternion(c.X, c.Y, c.Z, c.W);
    }

    public static bool SetColor(string key, Color color) => SetFloatArray(key, [color.R, color.G, color.B, color.A]);

    public static Color GetColor(string key) => GetColor(key, Color.Clear);

    public static Color GetColor(string key, Color defaultValue)
    {
        if (!Settings.HasKey(key))
            return defaultValue;
        var c = Components(GetFloatArray(key), 4);
        return new Color(c.X, c.Y, c.Z, c.W);
    }

    public static bool SetBoolArray(string key, bool[] values)
    {
        // The header is the type byte plus a four-byte count, and the bits are rounded up to whole
        // bytes: 10 values need 2 bytes, so the block has 7.
        var block = new byte[5 + (values.Length + 7) / 8];
        block[0] = (byte)ArrayType.Bool;
        BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1), values.Length);
        for (var i = 0; i < values.Length; i++)
        {
            // Value i is bit i % 8 of byte 5 + i / 8, lowest bit first; value 9 lands in byte 6
            // with mask 2.
            if (values[i])
                block[5 + i / 8] |= (byte)(1 << (i % 8));
        }
        Settings.SetString(key, Convert.ToBase64String(block));
        return true;
    }

    public static bool[] GetBoolArray(string key)
    {
        var block = Decode(key);
        if (block == null)
            return [];
        // At least five bytes must be present before the count can be read below.
        if (block.Length < 5 || block[0] != (byte)ArrayType.Bool)
        {
            Log.Error(key + " is not a boolean array");
            return [];
        }
        var count = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1));
        // The count is stored because the last byte may have spare bits. It must fit the bits
        // present: with two data bytes 16 passes and 17 is refused. The comparison uses long so
        // that the multiplication cannot overflow, and it runs before the count sizes an array.
        if (count < 0 || (long)count > (block.Length - 5) * 8L)
        {
            Log.Error("Corrupt preference file for " + key);
            return [];
        }
        var result = new bool[count];
        for (var i = 0; i < count; i++)
            result[i] = (block[5 + i / 8] & (1 << (i % 8))) != 0;
        return result;
    }

    public static bool[] GetBoolArray(string key, bool defaultValue, int defaultSize) =>
        Settings.HasKey(key) ? GetBoolArray(key) : Enumerable.Repeat(defaultValue, defaultSize).ToArray();

    private delegate void Writer(Span<byte> target, int index);

    /// <summary>
    /// Builds [type byte, count elements of width bytes] and lets the writer fill one slice per
    /// element. The writer gets a span of exactly width bytes, so it must not write more.
    /// </summary>
    private static bool Store(string key, ArrayType type, int count, int width, Writer write)
    {
        var block = new byte[1 + count * width];
        block[0] = (byte)type;
        for (var i = 0; i < count; i++)
            write(block.AsSpan(1 + i * width, width), i);
        Settings.SetString(key, Convert.ToBase64String(block));
        return true;
    }

    /// <summary>
    /// Returns null for a missing key, undecodable text, a wrong type byte or a broken length; the
    /// public getters turn that into an empty array. An empty array that was stored is a block of
    /// one byte and comes back as a real array of length zero.
    /// </summary>
    private static T[]? Load<T>(string key, ArrayType type, int width, Func<ReadOnlySpan<byte>, T> read)
    {
        var block = Decode(key);
        // A block of no bytes has no type byte to check, so it is treated like a missing value,
        // without a log entry.
        if (block == null || block.Length == 0)
            return null;
        if (block[0] != (byte)type)
        {
            Log.Error(key + " is not a " + type + " array");
            return null;
        }
        // Leftover bytes mean the data was cut or altered; reading on would silently drop the
        // partial element.
        if ((block.Length - 1) % width != 0)
        {
            Log.Error("Corrupt preference file for " + key);
            return null;
        }
        var result = new T[(block.Length - 1) / width];
        for (var i = 0; i < result.Length; i++)
            result[i] = read(block.AsSpan(1 + i * width, width));
        return result;
    }

    /// <summary>
    /// Here i counts floats, not values. With three floats per value, i = 7 picks values[2] and its
    /// component 1, which is Y.
    /// </summary>
    private static bool StoreFloats<T>(string key, ArrayType type, T[] values, int per, Func<T, Vector4> split) =>
        Store(key, type, values.Length * per, 4, (span, i) => BinaryPrimitives.WriteSingleLittleEndian(span, split(values[i / per])[i % per]));

    private static T[] LoadFloats<T>(string key, ArrayType type, int per, Func<Vector4, T> make)
    {
        var floats = Load(key, type, 4, span => BinaryPrimitives.ReadSingleLittleEndian(span));
        if (floats == null)
            return [];
        // Load has only checked for whole floats; this checks for whole values, so seven floats
        // are refused for a type that takes three.
        if (floats.Length % per != 0)
        {
            Log.Error("Corrupt preference file for " + key);
            return [];
        }
        var result = new T[floats.Length / per];
        for (var i = 0; i < result.Length; i++)
        {
            // The tests on per keep the index inside the array for types with fewer than four
            // floats; the unused components become 0 and make ignores them.
            var v = new Vector4(floats[i * per], per > 1 ? floats[i * per + 1] : 0, per > 2 ? floats[i * per + 2] : 0, per > 3 ? floats[i * per + 3] : 0);
            result[i] = make(v);
        }
        return result;
    }
}
