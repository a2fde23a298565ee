using QuartzHaven;

namespace AssetBundles;

/// <summary>
/// The older tree-format path map "AssetsMap.bytes": after a first line, each line is a bundle name, ",", and a
/// path expression in which "name/" opens a folder, "]" closes one, "[" is skipped and a name followed by ","
/// or the end is a file. A folder at least as deep as the bundle name takes the bundle as a whole.
/// </summary>
public sealed class AssetsPathMappingNew
{
    public AssetsPathData data = new(0);

    public AssetsPathMappingNew()
    {
        AssetName = AssetBundleUtility.PackagePathToAssetsPath(AssetBundleConfig.AssetsPathMapFileName);
        AssetbundleName = AssetBundleUtility.AssetBundlePathToAssetBundleName(AssetName)!;
    }

    public string AssetName { get; set; }

    public string AssetbundleName { get; set; }

    public bool isInitDone { get; private set; }

    public void Initialize(string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            Logger.LogError("[AssetsPath] content is empty!!");
            return;
        }
        var start = content.IndexOf('\n', StringComparison.Ordinal) + 1;
        var lineNumber = 1;
        while (start > 0 && start < content.Length)
        {
            var lf = content.IndexOf('\n', start);
            if (lf < 0)
                break;
            lineNumber++;
            var end = lf > start && content[lf - 1] == '\r' ? lf - 1 : lf;
            var entry = content[start..end];
            start = lf + 1;
            var comma = entry.IndexOf(',', StringComparison.Ordinal);
            var problem = comma < 0 ? "no \",\" after the bundle name" : Read(entry[(comma + 1)..], entry[..comma]);
            if (problem != null)
                Logger.LogError($"[AssetsPath] {AssetBundleConfig.AssetsPathMapFileName} line {lineNumber}: {problem}; the line is left out");
        }
        isInitDone = true;
    }

    public bool SetMapAssetPath(string assetName, string bundleName)
    {
        var problem = Read(assetName ?? "", bundleName ?? "");
        if (problem == null)
            return true;
        Logger.LogError("[AssetsPath] SetMapAssetPath failed " + bundleName + " " + assetName + " exception " + problem);
        return false;
    }

    public bool MapAssetPath(string path, out string? assetbundleName, out string? assetName)
    {
        assetbundleName = GetAssetBundleName(path);
        assetName = path;
        return assetbundleName != null;
    }

    public string? GetAssetBundleName(string path) => data.GetAssetBundleName(path);

    public List<string> GetAllAssetNames(string assetbundleName)
    {
        Logger.LogError("[AssetsMap] GetAllAssetNames 该方法已废弃");
        return new List<string>();
    }

    /// <summary>Reads one expression into the tree; the reason when it is malformed.</summary>
    private string? Read(string expression, string bundle)
    {
        if (bundle.Length == 0)
            return "an empty bundle name";
        var bundleDepth = bundle.Split('/').Length;
        // An explicit stack: a damaged map may nest deeper than the call stack allows.
        var path = new Stack<AssetsPathData>();
        var node = data;
        var at = 0;
        while (at <= expression.Length)
        {
            var stop = at < expression.Length ? expression.IndexOfAny(AssetsPathData.searchChars, at) : -1;
            var name = stop < 0 ? expression[at..] : expression[at..stop];
            var c = stop < 0 ? '\0' : expression[stop];
            at = stop < 0 ? expression.Length + 1 : stop + 1;
            switch (c)
            {
                case '/':
                    var child = node.Child(name);
                    if (child.deep >= bundleDepth && (child.assetBundle == null || child.assetBundle == bundle))
                    {
                        if (child.assetBundle == null)
                            child.SetBundle(bundle);
                        at = SkipFolder(expression, at);
                    }
                    else
                    {
                        path.Push(node);
                        node = child;
                    }
                    break;
                case '[':
                    break;
                case ']':
                    Leaf(node, name, bundle);
                    if (path.Count == 0)
                        return "a \"]\" closes more folders than were opened";
                    node = path.Pop();
                    break;
                default:
                    Leaf(node, name, bundle);
                    break;
            }
        }
        return null;
    }

    /// <summary>The position after the "]" that closes the folder just opened, or past the end.</summary>
    private static int SkipFolder(string expression, int at)
    {
        var level = 1;
        for (; at < expression.Length; at++)
        {
            if (expression[at] == '/')
                level++;
            else if (expression[at] == ']' && --level == 0)
                return at + 1;
        }
        return expression.Length + 1;
    }

    private static void Leaf(AssetsPathData node, string name, string bundle)
    {
        if (name.Length == 0)
            return;
        var leaf = node.Child(name);
        if (leaf.assetBundle != null)
            Logger.LogError("[AssetsPath] Replace " + name + " from " + leaf.assetBundle + " to " + bundle);
        leaf.SetBundle(bundle);
    }
}
