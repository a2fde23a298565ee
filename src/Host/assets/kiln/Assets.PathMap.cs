using AssetBundles;
using QuartzHaven;
using QuartzHaven.Engine;

namespace kiln;

public sealed partial class Assets
{
    private const string Breadcrumb = "LoadAssetsPathMapping";

    /// <summary>
    /// Reads the path map from its bundle. True once its text was found, even when its parse stopped early
    /// (the part read is used).
    /// </summary>
    public static bool LoadAssetsPathMapping()
    {
        try
        {
            var map = new AssetsPathMapping();
            T.PathMapping = map;
            LoggerHelper.Instance.SetBranchStateIndex(Breadcrumb, "LoadBundle");
            var request = LoadBundle(map.AssetbundleName);
            if (request == null || request.HasError)
            {
                Logger.LogError("InnerError : LoadAssetsPathMapping Error => " + (request?.error ?? "no bundle request"));
                request?.Release();
                return false;
            }
            LoggerHelper.Instance.SetBranchStateIndex(Breadcrumb, "LoadAsset");
            var text = request.assetBundle?.LoadAsset<TextAsset>(map.AssetName);
            if (text == null)
            {
                request.Release();
                return false;
            }
            LoggerHelper.Instance.SetBranchStateIndex(Breadcrumb, "ReadyInitialize");
            map.Initialize(text.text);
            request.Release();
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("InnerError : LoadAssetsPathMapping Exception => " + e.Message);
            return false;
        }
    }

    public static bool IsLoadAssetsPathMappingDone() => T.PathMapping?.isInitDone ?? false;

    public static List<string> GetAllAssetsNames(string? bundle) =>
        bundle == null ? new List<string>() : T.PathMapping?.GetAllAssetNames(bundle) ?? new List<string>();

    /// <summary>
    /// The bundle and asset name of a package path; the path maps themselves live in the map's own bundle.
    /// Templates, scenes and configuration assets are written as JSON and packed under their source name, so a
    /// path without its ".json" ("UI/x.prefab") finds "UI/x.prefab.json" when only that is mapped.
    /// </summary>
    public static bool GetAssetBundleName(string? path, out string assetbundleName, out string assetName)
    {
        var map = T.PathMapping;
        if (map == null || path == null)
        {
            assetbundleName = "";
            assetName = "";
            return false;
        }
        if (path is "Assets/AssetsPackage/AssetsMap.bytes" or "Assets/AssetsPackage/AssetsMap2.bytes")
        {
            assetbundleName = map.AssetbundleName;
            assetName = map.AssetName;
            return true;
        }
        var found = map.MapAssetPath(Resolve(path), out var bundle, out var asset);
        assetbundleName = bundle!;
        assetName = asset!;
        return found;
    }

    /// <summary>The mapped form of a path: the path itself, or its ".json" source when only that is mapped.</summary>
    internal static string Resolve(string path)
    {
        var map = T.PathMapping;
        if (map == null || path.EndsWith(".json", StringComparison.Ordinal) || map.MapAssetPath(path, out _, out _))
            return path;
        return map.MapAssetPath(path + ".json", out _, out _) ? path + ".json" : path;
    }
}
