/*
 * Turns strings, byte arrays and streams into digest text, with strings hashed as their UTF-8
 * bytes. The CRC methods share FileCrc, and GetCrc returns its number unformatted.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using QuartzHaven;

namespace kiln;

/// <summary>MD5 and CRC-32 digests as lower-case hexadecimal text, for the scripts.</summary>
public static class Utility
{
    public static string GetMD5Hash(string input) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));

    /// <summary>
    /// Hashing starts at the stream's current position and runs to its end, so a caller that has
    /// already read from the stream must rewind it first.
    /// </summary>
    public static string GetMD5Hash(Stream input) => Convert.ToHexStringLower(MD5.HashData(input));

    public static bool VerifyMd5Hash(string input, string hash) => string.Equals(input, hash, StringComparison.OrdinalIgnoreCase);

    public static string GetCRC32Hash(string input) => GetCRC32Hash(Encoding.UTF8.GetBytes(input));

    /// <summary>
    /// Padded to eight digits: 0xABCD becomes "0000abcd".
    /// </summary>
    public static string GetCRC32Hash(byte[] input) => FileCrc.Of(input).ToString("x8", CultureInfo.InvariantCulture);

    public static string GetCRC32Hash(Stream input) => FileCrc.Of(input).ToString("x8", CultureInfo.InvariantCulture);

    public static uint GetCrc(byte[] bytes) => FileCrc.Of(bytes);

    public static bool VerifyCrc32Hash(string input, string hash) => string.Equals(input, hash, StringComparison.OrdinalIgnoreCase);
}
