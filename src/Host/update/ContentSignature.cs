using System.Security.Cryptography;
using System.Text;

namespace QuartzHaven;

/// <summary>
/// The signed list of one resource version: the SHA-256 of its manifest, its catalogue and every bundle, by the
/// name the content server keeps each under, and an ECDSA P-256 signature over the list. The packer writes it
/// into the version's folder (and the application package); the client checks a downloaded file against it
/// before the file is installed or loaded.
/// </summary>
/// <remarks>
/// The file is text, one entry a line: a header, "version V", "file HEX NAME" for the version folder's files,
/// "dynamic HEX V/NAME" for the bundles fetched on demand, and last "signature BASE64" over every byte before it.
/// </remarks>
public sealed class ContentSignature
{
    public const string FileName = "content.sig";

    private const string Header = "quartz-haven content signature 1";
    private const string SignatureTag = "signature ";
    private const string DynamicFolder = "dynamic/";

    private readonly Dictionary<string, byte[]> files;
    private readonly Dictionary<string, byte[]> dynamicByName;
    private readonly Dictionary<string, byte[]> byServerPath;

    private ContentSignature(string resVersion, Dictionary<string, byte[]> files, Dictionary<string, byte[]> dynamicByName, Dictionary<string, byte[]> byServerPath)
    {
        ResVersion = resVersion;
        this.files = files;
        this.dynamicByName = dynamicByName;
        this.byServerPath = byServerPath;
    }

    /// <summary>The resource version the list was signed for.</summary>
    public string ResVersion { get; }

    /// <summary>Writes and signs the list. Names must hold no white space or line breaks.</summary>
    public static byte[] Create(string resVersion, IEnumerable<(string Name, byte[] Bytes)> versionFiles,
        IEnumerable<(int Version, string Name, byte[] Bytes)> dynamicBundles, ECDsa key)
    {
        var text = new StringBuilder(Header).Append('\n').Append("version ").Append(CheckedName(resVersion)).Append('\n');
        foreach (var (name, bytes) in versionFiles)
            text.Append("file ").Append(Hex(bytes)).Append(' ').Append(CheckedName(name)).Append('\n');
        foreach (var (version, name, bytes) in dynamicBundles)
        {
            text.Append("dynamic ").Append(Hex(bytes)).Append(' ')
                .Append(version.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('/').Append(CheckedName(name)).Append('\n');
        }
        var body = Encoding.UTF8.GetBytes(text.ToString());
        var signature = key.SignData(body, HashAlgorithmName.SHA256);
        return [.. body, .. Encoding.UTF8.GetBytes(SignatureTag + Convert.ToBase64String(signature) + "\n")];
    }

    /// <summary>
    /// Parses the list and checks its signature with <paramref name="key"/>. Throws <see cref="FormatException"/>
    /// with the reason when the file is damaged or signed by another key.
    /// </summary>
    public static ContentSignature Read(ReadOnlySpan<byte> file, ECDsa key)
    {
        var at = file.LastIndexOf(Encoding.UTF8.GetBytes("\n" + SignatureTag));
        if (at < 0)
            throw new FormatException("it holds no signature line");
        var body = file[..(at + 1)];
        var tail = Encoding.UTF8.GetString(file[(at + 1 + SignatureTag.Length)..]).TrimEnd('\n');
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(tail);
        }
        catch (FormatException)
        {
            throw new FormatException("its signature line is not base64");
        }
        if (!key.VerifyData(body, signature, HashAlgorithmName.SHA256))
            throw new FormatException("its signature does not match the content signing key");

        // Only signed bytes are parsed, so nothing below needs to distrust the text.
        var lines = Encoding.UTF8.GetString(body).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length < 2 || lines[0] != Header || !lines[1].StartsWith("version ", StringComparison.Ordinal))
            throw new FormatException("its header is not that of a content signature");
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var dynamicByName = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var byServerPath = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(2))
        {
            var parts = line.Split(' ');
            if (parts.Length != 3 || parts[1].Length != 64)
                throw new FormatException("its line \"" + line + "\" is not an entry");
            var digest = Convert.FromHexString(parts[1]);
            if (parts[0] == "file")
            {
                files[parts[2]] = digest;
                byServerPath[parts[2]] = digest;
            }
            else if (parts[0] == "dynamic" && parts[2].IndexOf('/') is > 0 and var slash)
            {
                dynamicByName[GameUtility.GetDecryptedAssetBundleName(parts[2][(slash + 1)..])] = digest;
                byServerPath[DynamicFolder + parts[2]] = digest;
            }
            else
            {
                throw new FormatException("its line \"" + line + "\" is not an entry");
            }
        }
        return new ContentSignature(lines[1]["version ".Length..], files, dynamicByName, byServerPath);
    }

    /// <summary>Whether <paramref name="bytes"/> are the version folder's file <paramref name="serverName"/> as signed.</summary>
    public bool Covers(string serverName, ReadOnlySpan<byte> bytes) =>
        files.TryGetValue(serverName, out var digest) && SHA256.HashData(bytes).AsSpan().SequenceEqual(digest);

    /// <summary>Whether the file at <paramref name="path"/> is the version folder's <paramref name="serverName"/> as signed; false when unreadable.</summary>
    public bool CoversFile(string serverName, string path) => CoversFile(serverName, path, null);

    /// <summary>
    /// As <see cref="CoversFile(string, string)"/>; <paramref name="knownDigest"/>, when given, is the SHA-256 of
    /// the file as it is now, taken while it was written or checked, and the file is then not read again.
    /// </summary>
    internal bool CoversFile(string serverName, string path, byte[]? knownDigest) =>
        files.TryGetValue(serverName, out var digest) && FileMatches(path, digest, knownDigest);

    /// <summary>Whether the file at <paramref name="path"/> is the on-demand bundle <paramref name="bundleName"/> (plain name) as signed.</summary>
    public bool CoversDynamicFile(string bundleName, string path) => CoversDynamicFile(bundleName, path, null);

    /// <summary>As <see cref="CoversDynamicFile(string, string)"/>, with the file's SHA-256 when it is already known.</summary>
    internal bool CoversDynamicFile(string bundleName, string path, byte[]? knownDigest) =>
        dynamicByName.TryGetValue(bundleName, out var digest) && FileMatches(path, digest, knownDigest);

    /// <summary>
    /// Whether <paramref name="bytes"/> are the bundle <paramref name="bundleName"/> as signed: on demand under its
    /// plain name, or in the version folder under its name as given or as stored at a byte offset.
    /// </summary>
    public bool CoversBundle(string bundleName, ReadOnlySpan<byte> bytes)
    {
        var plain = GameUtility.GetDecryptedAssetBundleName(bundleName);
        var actual = SHA256.HashData(bytes);
        return (dynamicByName.TryGetValue(plain, out var digest) && actual.AsSpan().SequenceEqual(digest))
            || (files.TryGetValue(bundleName, out digest) && actual.AsSpan().SequenceEqual(digest))
            || (files.TryGetValue(GameUtility.GetEncryptedAssetBundleName(plain), out digest) && actual.AsSpan().SequenceEqual(digest));
    }

    /// <summary>
    /// Whether <paramref name="bytes"/> are the file that the address path <paramref name="path"/> names on the
    /// content server: the longest signed path ("NAME" in a version folder, "dynamic/V/NAME" on demand) that ends
    /// it at a folder boundary.
    /// </summary>
    public bool CoversServerPath(string path, ReadOnlySpan<byte> bytes)
    {
        byte[]? best = null;
        var bestLength = 0;
        foreach (var (signed, digest) in byServerPath)
        {
            var ends = path.Length == signed.Length ? path == signed
                : path.Length > signed.Length && path[^(signed.Length + 1)] == '/' && path.EndsWith(signed, StringComparison.Ordinal);
            if (ends && signed.Length > bestLength)
                (best, bestLength) = (digest, signed.Length);
        }
        return best != null && SHA256.HashData(bytes).AsSpan().SequenceEqual(best);
    }

    private static bool FileMatches(string path, byte[] digest, byte[]? knownDigest)
    {
        if (knownDigest != null)
            return knownDigest.AsSpan().SequenceEqual(digest);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return SHA256.HashData(stream).AsSpan().SequenceEqual(digest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Hex(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private static string CheckedName(string name) =>
        name.Length == 0 || name.Any(char.IsWhiteSpace)
            ? throw new ArgumentException("\"" + name + "\" cannot be named in a content signature", nameof(name))
            : name;
}
