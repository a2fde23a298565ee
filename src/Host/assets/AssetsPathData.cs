/*
 * Holds a path map as a tree with one node per "/"-separated segment and finds bundles by walking
 * down it. A map reader calls Child to create or reuse nodes and SetBundle to assign a bundle to
 * one; GetAssetBundleName then only reads the tree. The counts and the scratch node live in one
 * Counters object reached through a static slot, so they belong to no single tree.
 */
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// A node of the older tree-format path map: one path segment, the bundle assigned to it (if any) and its
/// children. A lookup answers the bundle of the deepest node on the path that has one.
/// </summary>
public sealed class AssetsPathData
{
    private sealed class Counters
    {
        public int Created;
        public int BundlesSet;
        public AssetsPathData? Scratch;
    }

    private static readonly EngineSlot<Counters> counters = new(() => new Counters());

    public static readonly char[] searchChars = ['[', ',', ']', '/'];

    public AssetsPathData(int deep)
    {
        this.deep = deep;
        counters.Value.Created++;
    }

    /// <summary>
    /// The root is built with 0 and Child adds one per level; AssetsPathMappingNew compares this
    /// with the number of segments in a bundle name.
    /// </summary>
    public int deep;
    public string? assetBundle;
    public Dictionary<string, AssetsPathData>? dict;

    public static int dataCreatedCount => counters.Value.Created;

    public static int assetBundleSetCount => counters.Value.BundlesSet;

    public static AssetsPathData? outData
    {
        get => counters.Value.Scratch;
        set => counters.Value.Scratch = value;
    }

    public AssetsPathData Child(string segment)
    {
        dict ??= new Dictionary<string, AssetsPathData>(StringComparer.Ordinal);
        if (!dict.TryGetValue(segment, out var child))
            dict[segment] = child = new AssetsPathData(deep + 1);
        return child;
    }

    public void SetBundle(string bundle)
    {
        assetBundle = bundle;
        // Counts assignments, not nodes, so replacing a node's bundle counts again.
        counters.Value.BundlesSet++;
    }

    public string? GetAssetBundleName(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (path.StartsWith("DailyPromotion", StringComparison.Ordinal))
            return DailyPromotionBundle(path);
        string? fallback = null;
        var node = this;
        var rest = path.AsSpan();
        while (true)
        {
            // With a bundle set only on "a/b", the path "a/b/c/d" picks it up at "b" and returns
            // it once no deeper child is found.
            fallback = node.assetBundle ?? fallback;
            if (node.dict == null)
                return fallback;
            var slash = rest.IndexOf('/');
            var segment = (slash < 0 ? rest : rest[..slash]).ToString();
            if (!node.dict.TryGetValue(segment, out var child))
                return fallback;
            if (slash < 0)
                return child.assetBundle ?? fallback;
            node = child;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Promotion bundles are named by their folder and file: "a/b c/x.y.png" gives "a/bc.x".</summary>
    private static string DailyPromotionBundle(string path)
    {
        path = path.Replace('\\', '/');
        var slash = path.LastIndexOf('/');
        var folder = slash < 0 ? "" : path[..slash];
        var file = path[(slash + 1)..];
        var dot = file.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
            file = file[..dot];
        // "DailyPromotion/My Set/pic.v2.png" gives "dailypromotion/myset.pic"; a path without a
        // folder starts with the dot.
        return (folder.Replace(" ", "", StringComparison.Ordinal).Replace('.', '_') + "." + file).ToLowerInvariant();
    }
}
