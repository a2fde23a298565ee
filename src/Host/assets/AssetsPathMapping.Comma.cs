/*
 * Fills the same two lookups as newInitialize, but from text that names the bundle on every line.
 * A line without a comma or with a repeated path is logged and skipped, and isInitDone is still
 * set at the end; only null or empty content leaves it untouched.
 */
using QuartzHaven;

namespace AssetBundles;

public sealed partial class AssetsPathMapping
{
    /// <summary>Reads the older map: one "bundle,asset path" per line. A path listed again keeps its first bundle.</summary>
    public void oldInitialize(string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            Logger.LogError("AssetsPathMapping:oldInitialize:ResourceNameMap empty!!");
            return;
        }
        var start = 0;
        while (NextLine(content, ref start, out var span))
        {
            if (span.IsEmpty)
                continue;
            var line = span.ToString();
            var comma = line.IndexOf(',', StringComparison.Ordinal);
            if (comma < 0)
            {
                Logger.LogError("splitArr length < 2 : " + line);
                continue;
            }
            // Only the first comma separates, so "ui/main,a/b,c.png" gives the path "a/b,c.png".
            var bundle = line[..comma];
            var path = line[(comma + 1)..];
            // Skipping the rest for a repeated path keeps it out of a second bundle's list, so
            // both lookups agree.
            if (!pathLookup.TryAdd(path, new ResourcesMapItem { assetbundleName = bundle, assetName = path }))
            {
                Logger.LogError("InnerError : AssetsPathMapping oldInitialize : the asset path " + path + " is listed a second time; it stays in " + pathLookup[path].assetbundleName);
                continue;
            }
            if (!assetsLookup.TryGetValue(bundle, out var list))
                assetsLookup[bundle] = list = new List<string>();
            if (!list.Contains(path))
                list.Add(path);
        }
        isInitDone = true;
    }
}
