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

    public static List<string> GetAllAssetsNames(string bundle) => T.PathMapping?.GetAllAssetNames(bundle) ?? new List<string>();

    /// <summary>The bundle and asset name of a package path; the path maps themselves live in the map's own bundle.</summary>
    public static bool GetAssetBundleName(string path, out string assetbundleName, out string assetName)
    {
        var map = T.PathMapping;
        if (map == null)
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
        var found = map.MapAssetPath(path, out var bundle, out var asset);
        assetbundleName = bundle!;
        assetName = asset!;
        return found;
    }
}
