/*
 * Computes, prints and parses a 128-bit hash kept as two 64-bit halves. ToString writes High
 * before Low with 16 digits each and TryParse splits the text at the same place, so a printed hash
 * parses back to an equal value.
 */
using System.Globalization;
using System.IO.Hashing;

namespace QuartzHaven.Engine;

/// <summary>A 128-bit hash of a bundle's content; equal hashes mean an unchanged bundle.</summary>
public readonly record struct ContentHash(ulong High, ulong Low)
{
    public static readonly ContentHash Zero = default;

    public static ContentHash Of(ReadOnlySpan<byte> data)
    {
        var v = XxHash128.HashToUInt128(data);
        return new ContentHash((ulong)(v >> 64), (ulong)v);
    }

    /// <summary>
    /// The default value, which a failed TryParse also hands out, counts as not valid.
    /// </summary>
    public bool IsValid => High != 0 || Low != 0;

    /// <summary>32 lower-case hexadecimal digits.</summary>
    public override string ToString() => High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out ContentHash hash)
    {
        hash = Zero;
        // AllowHexSpecifier takes no sign, surrounding space or 0x prefix; upper-case digits pass
        // too.
        if (text is not { Length: 32 }
            || !ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var high)
            || !ulong.TryParse(text.AsSpan(16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var low))
            return false;
        hash = new ContentHash(high, low);
        return true;
    }
}
