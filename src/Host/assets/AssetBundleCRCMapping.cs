/*
 * Parses the comma-separated CRC list into a dictionary keyed by bundle name and answers lookups
 * and list queries from it. Initialize empties the table and refills it line by line; the lookups
 * go through Item, so an unlisted name gives 0 or false. Version and downloaded bytes can be
 * changed in memory afterwards. The file's raw bytes are held apart from the table: SaveBytes
 * takes them and SaveToDiskCahce writes them, so such changes do not reach the disk.
 */
using System.Globalization;
using QuartzHaven;

namespace AssetBundles;

/// <summary>One bundle of the catalogue.</summary>
public sealed class ResourcesCRCMapItem
{
    public bool includedInInstallPackage;
    public uint assetcrc;
    public int size;
    public int version;
    public int lowestVersion;

    /// <summary>Bytes of the bundle already in the download cache; set at run time only.</summary>
    public int dynamicDownedSize;
    public ulong offset;
}

/// <summary>
/// The catalogue of one resource version's bundles, read from the CRC list: one line per bundle with its name,
/// in-package flag, CRC-32, size, version, lowest version and an optional byte offset, separated by ",".
/// A malformed line is logged and left out; <see cref="SkippedLineCount"/> tells how many were.
/// </summary>
public sealed partial class AssetBundleCRCMapping
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "A" and "a" are two bundles.
    /// </summary>
    public readonly Dictionary<string, ResourcesCRCMapItem> assetbundleLookup = new(StringComparer.Ordinal);

    public byte[]? fileBytes;

    /// <summary>Lines of the last <see cref="Initialize"/> that were malformed and left out.</summary>
    public int SkippedLineCount { get; private set; }

    private static string FileName => GameUtility.GetCrcFileName();

    public void Initialize(string? content)
    {
        // Runs before the empty check, so empty content leaves an empty catalogue instead of the
        // previous one.
        Reset();
        if (string.IsNullOrEmpty(content))
        {
            Logger.LogError("AssetBundleCRCMapping:Initialize:ResourceNameMap empty!!");
            return;
        }
        // A carriage return left in place would stick to the last number of a line, and the number
        // styles in ReadLine accept no white space, so the line would be rejected.
        var lines = content.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
                continue;
            var fields = line.Split(',');
            // ReadLine indexes up to f[5] without a length check, so shorter lines have to be
            // dropped here.
            if (fields.Length < 6)
            {
                Logger.LogError("splitArr length < 6 : " + line);
                SkippedLineCount++;
                continue;
            }
            // Each later check runs only while no problem is known, so the first one found is the
            // one logged. A null problem also means that item was set, which the Add below relies
            // on.
            var problem = ReadLine(fields, out var item);
            if (problem == null && !PathGuard.IsConfined(fields[0]))
                problem = $"the bundle name \"{fields[0]}\" would leave the bundle folder";
            // The first line for a name wins; without this check Add would throw on the second and
            // end the whole read.
            if (problem == null && assetbundleLookup.ContainsKey(fields[0]))
                problem = $"the bundle {fields[0]} is listed a second time";
            if (problem != null)
            {
                // Blank lines are counted in i as well, so i + 1 matches the line number in the
                // file.
                Logger.LogError(string.Create(CultureInfo.InvariantCulture, $"InnerError : {FileName} line {i + 1}: {problem}; the line is left out"));
                SkippedLineCount++;
                continue;
            }
            assetbundleLookup.Add(fields[0], item!);
        }
    }

    /// <summary>The record a line describes, or the reason it describes none.</summary>
    private static string? ReadLine(string[] f, out ResourcesCRCMapItem? item)
    {
        // Fields are parsed in list order, and the first bad one returns its reason with item
        // still null.
        item = null;
        if (!int.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var flag))
            return Bad("in-package flag", f[1], "a whole number");
        if (!uint.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var crc))
            return Bad("CRC", f[2], "a whole number from 0 to 4294967295");
        if (!int.TryParse(f[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var size))
            return Bad("size", f[3], "a whole number");
        if (!int.TryParse(f[4], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var version))
            return Bad("version", f[4], "a whole number");
        if (!int.TryParse(f[5], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var lowest))
            return Bad("lowest version", f[5], "a whole number");
        // A line of six fields gets offset 0. A seventh field, once present, must parse, so a
        // trailing comma with nothing after it rejects the line.
        ulong offset = 0;
        if (f.Length > 6 && !ulong.TryParse(f[6], NumberStyles.None, CultureInfo.InvariantCulture, out offset))
            return Bad("offset", f[6], "a whole number of bytes");
        // A flag of 0 or below counts as outside the package.
        item = new ResourcesCRCMapItem
        {
            includedInInstallPackage = flag > 0,
            assetcrc = crc,
            size = size,
            version = version,
            lowestVersion = lowest,
            offset = offset,
        };
        return null;
    }

    private static string Bad(string field, string text, string expected) => $"the {field} \"{text}\" is not {expected}";

    /// <summary>
    /// Leaves fileBytes alone, so bytes handed over before Initialize can still be written after
    /// it.
    /// </summary>
    public void Reset()
    {
        assetbundleLookup.Clear();
        SkippedLineCount = 0;
    }

    /// <summary>
    /// Keeps the caller's array itself, not a copy; a change made to it before the write ends up in
    /// the file.
    /// </summary>
    public void SaveBytes(byte[] bytes) => fileBytes = bytes;

    public void SaveToDiskCahce()
    {
        // With null or empty bytes nothing is written, so an existing file is not replaced by an
        // empty one.
        if (fileBytes is { Length: > 0 })
            GameUtility.SafeWriteAllBytes(AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.InPackageABFolderName) + "/" + FileName, fileBytes);
    }

    // Scripts may pass nil; an absent name is unknown like any other.
    private ResourcesCRCMapItem? Item(string? name) => name == null ? null : assetbundleLookup.GetValueOrDefault(name);

    /// <summary>
    /// The comparison methods read a 0 from here as "not listed".
    /// </summary>
    public uint GetAssetBundleCRC(string? name) => Item(name)?.assetcrc ?? 0;

    public int GetAssetBundleSize(string? name) => Item(name)?.size ?? 0;

    public int GetAssetBundleVersion(string? name) => Item(name)?.version ?? 0;

    /// <summary>
    /// CheckDynamicAssetBundleNeedToDownloadNew asks whether the stored version is below this. An
    /// unlisted name gives 0, so a stored 0 then asks for no download.
    /// </summary>
    public int GetAssetBundleLowestVersion(string? name) => Item(name)?.lowestVersion ?? 0;

    public ulong GetAssetBundleOffset(string? name) => Item(name)?.offset ?? 0;

    public bool GetAssetBundleInInstallPackage(string? name) => Item(name)?.includedInInstallPackage ?? false;

    public void SetAssetBundleVersion(string? name, int version)
    {
        if (Item(name) is { } item)
            item.version = version;
    }

    /// <summary>
    /// Takes the bytes already held, not the remainder: GetAssetBundleRealize passes the length of
    /// the partial file.
    /// </summary>
    public void SetAssBundleLeftSize(string? name, int size)
    {
        if (Item(name) is { } item)
            item.dynamicDownedSize = size;
    }

    /// <summary>
    /// With size 1000 and 400 bytes held this gives 600; until a held count is set, it gives the
    /// full size.
    /// </summary>
    public int GetAssBundleLeftSize(string? name) => Item(name) is { } item ? item.size - item.dynamicDownedSize : 0;

    /// <summary>The older path map's bundle is never loaded.</summary>
    public bool IsABAvailable(string? name) => name != "assetsmap_bytes.assetbundle";

    public List<string> GetInstallPackageABList() => Names((_, i) => i.includedInInstallPackage);

    public List<string> GetExcludeInstallPackageABList() => Names((_, i) => !i.includedInInstallPackage);

    /// <summary>
    /// The three version lists overlap: version 1 is here and in the pre-download list, version 2
    /// here and in the forced list, version 3 in the forced list only.
    /// </summary>
    public List<string> GetInPackageABList() => Names((n, i) => i.includedInInstallPackage && IsABAvailable(n) && i.version <= 2);

    public List<string> GetPreDownloadABList() => Names((n, i) => i.includedInInstallPackage && IsABAvailable(n) && i.version == 1);

    public List<string> GetForceDownloadABList() => Names((n, i) => i.includedInInstallPackage && IsABAvailable(n) && i.version > 1);

    private List<string> Names(Func<string, ResourcesCRCMapItem, bool> keep)
    {
        var result = new List<string>();
        foreach (var (name, item) in assetbundleLookup)
        {
            if (keep(name, item))
                result.Add(name);
        }
        return result;
    }
}

/// <summary>Lists of bundles kept in or out of the application package; the build tools fill it.</summary>
public sealed class AssetBundleIncludeInPackageInfo : QuartzHaven.Engine.ConfigAsset
{
    public List<string> includeInPackage = new();
    public List<string> excludeInPackage = new();
}
