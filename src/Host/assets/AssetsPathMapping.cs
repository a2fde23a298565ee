/*
 * Reads the path map into two lookups, path to bundle and bundle to paths, and answers queries
 * from them. Initialize passes the text to newInitialize, which takes lines from NextLine and has
 * ReadLine add each to both lookups, carrying the current bundle and prefix from one line to the
 * next. Names are stored as the map writes them; MapAssetPath adds the bundle suffix on the way
 * out and GetAllAssetNames removes it on the way in.
 */
using System.Globalization;
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>One asset of the path map: the bundle as the map writes it, and the asset's path.</summary>
public sealed class ResourcesMapItem
{
    public string assetbundleName = "";
    public string assetName = "";
}

/// <summary>
/// Which bundle holds each asset path, and which paths each bundle holds, read from "AssetsMap2.bytes".
/// Every line starts with a two-character marker; a marker beginning with "+" makes the line a header
/// "bundle|prefix", any other makes it the rest of an asset path that follows the current prefix.
/// </summary>
public sealed partial class AssetsPathMapping
{
    private const string Breadcrumb = "LoadAssetsPathMapping";
    /// <summary>
    /// One list is shared by all mappings as the answer for unknown bundles, so a caller that added
    /// to it would change every later such answer.
    /// </summary>
    private static readonly List<string> NoNames = new();

    public readonly Dictionary<string, ResourcesMapItem> pathLookup = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<string>> assetsLookup = new(StringComparer.Ordinal);

    public AssetsPathMapping()
    {
        AssetName = AssetBundleUtility.PackagePathToAssetsPath(AssetBundleConfig.AssetsPathMapFileName2);
        AssetbundleName = AssetBundleUtility.AssetBundlePathToAssetBundleName(AssetName)!;
    }

    /// <summary>
    /// The constructor derives AssetbundleName from this once; setting it afterwards does not
    /// update that name.
    /// </summary>
    public string AssetName { get; set; }

    public string AssetbundleName { get; set; }

    public bool isInitDone { get; private set; }

    public void Initialize(string? content)
    {
        LoggerHelper.Instance.SetBranchStateIndex(Breadcrumb, "StartThreadInit");
        newInitialize(content);
    }

    /// <summary>
    /// The first bad line ends the read. Entries from the lines before it stay in both lookups, but
    /// isInitDone is not set, so callers must check that flag and not whether the lookups hold
    /// anything.
    /// </summary>
    public void newInitialize(string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            LoggerHelper.Instance.SetBranchStateIndex(Breadcrumb, "newInitializeEmpty");
            Logger.LogError("AssetsPathMapping:newInitialize:ResourceNameMap empty!!");
            return;
        }
        LoggerHelper.Instance.SetBranchStateIndex(Breadcrumb, "StartNewInitialize");
        var bundle = "";
        var prefix = "";
        var lineNumber = 0;
        var start = 0;
        while (NextLine(content, ref start, out var line))
        {
            lineNumber++;
            var problem = ReadLine(line, ref bundle, ref prefix);
            if (problem != null)
            {
                LoggerHelper.Instance.SetBranchStateIndex(Breadcrumb, "NewInitializeError");
                Logger.LogError("InnerError : AssetsPathMapping newInitialize : " +
                    string.Create(CultureInfo.InvariantCulture, $"{AssetBundleConfig.AssetsPathMapFileName2} line {lineNumber}: {problem}"));
                return;
            }
        }
        isInitDone = true;
        LoggerHelper.Instance.SetBranchStateIndex(Breadcrumb, "NewInitializeDone");
    }

    /// <summary>
    /// The next line ended by LF, CR LF or a CR that closes the text; false when only unended text remains.
    /// </summary>
    private static bool NextLine(string content, ref int start, out ReadOnlySpan<char> line)
    {
        // For "ab\r\ncd" this gives "ab" and then false: "cd" has no line end and may be cut
        // short, so it is not taken as a path.
        line = default;
        if (start >= content.Length)
            return false;
        var lf = content.IndexOf('\n', start);
        int end, next;
        if (lf >= 0)
        {
            end = lf > start && content[lf - 1] == '\r' ? lf - 1 : lf;
            next = lf + 1;
        }
        else if (content[^1] == '\r')
        {
            // No LF is left here, so all the remaining text up to the closing CR is one line.
            end = content.Length - 1;
            next = content.Length;
        }
        else
        {
            return false;
        }
        line = content.AsSpan(start, end - start);
        start = next;
        return true;
    }

    /// <summary>
    /// Returns null when the line is accepted, else the reason. After "+0ui/main|Assets/UI/", the
    /// line "-0Hud.prefab" adds the path "Assets/UI/Hud.prefab" to the bundle "ui/main". Only the
    /// first marker character is tested.
    /// </summary>
    private string? ReadLine(ReadOnlySpan<char> line, ref string bundle, ref string prefix)
    {
        if (line.Length < 2)
            return "a line shorter than its two-character marker";
        var text = line[2..];
        // A line holding just its marker is accepted and changes nothing, even when the marker
        // begins with "+".
        if (text.IsEmpty)
            return null;
        if (line[0] == '+')
        {
            var bar = text.IndexOf('|');
            if (bar >= 0)
            {
                bundle = text[..bar].ToString();
                prefix = text[(bar + 1)..].ToString();
            }
            assetsLookup[bundle] = new List<string>();
            return null;
        }
        // The bundle name starts out empty and has no list until a header creates one, which is
        // how a missing header is noticed.
        if (!assetsLookup.TryGetValue(bundle, out var list))
            return "an asset line before any bundle header";
        var path = string.Concat(prefix, text);
        // Tested before either lookup is changed, so a refused path leaves no half-made entry.
        if (pathLookup.ContainsKey(path))
            return $"the asset path {path} is listed a second time";
        list.Add(path);
        pathLookup.Add(path, new ResourcesMapItem { assetbundleName = bundle, assetName = path });
        return null;
    }

    /// <summary>
    /// The match is exact and case-sensitive. On a null or unknown path both results are null.
    /// </summary>
    public bool MapAssetPath(string path, out string? assetbundleName, out string? assetName)
    {
        if (path == null || !pathLookup.TryGetValue(path, out var item))
        {
            assetbundleName = null;
            assetName = null;
            return false;
        }
        assetbundleName = WithSuffix(item.assetbundleName);
        assetName = item.assetName;
        return true;
    }

    public string? GetAssetBundleName(string path) => MapAssetPath(path, out var bundle, out _) ? bundle : null;

    /// <summary>The map's own list of the bundle's paths, in file order; callers must not change it.</summary>
    [ScriptHidden]
    public List<string> GetAllAssetNames(string assetbundleName)
    {
        // The keys carry the map's own spelling, so a name that MapAssetPath returned with the
        // suffix added must lose it here to be found.
        var key = assetbundleName.EndsWith(AssetBundleConfig.AssetBundleSuffix, StringComparison.Ordinal)
            ? assetbundleName[..^AssetBundleConfig.AssetBundleSuffix.Length]
            : assetbundleName;
        return assetsLookup.GetValueOrDefault(key) ?? NoNames;
    }

    /// <summary>
    /// Testing first keeps a name that already ends with the suffix from getting it twice.
    /// </summary>
    private static string WithSuffix(string bundle) =>
        bundle.EndsWith(AssetBundleConfig.AssetBundleSuffix, StringComparison.Ordinal) ? bundle : bundle + AssetBundleConfig.AssetBundleSuffix;
}
