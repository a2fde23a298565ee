/*
 * Passes the manager's load, path-map and residency calls to Assets, which does the work and keeps
 * the state. Sub-asset loads take the same route as asset loads, and a bundle load gets a second
 * try after an exception. A returned request holds a reference for its caller, who releases it
 * when done, as CoLoadLuaAssetsBundle does after marking its bundle resident.
 */
using kiln;

namespace AssetBundles;

public sealed partial class KilnBundleManager
{
    /// <summary>A synchronous load: the request is done on return, retained once for the caller.</summary>
    public AssetRequest? LoadAsset(string assetPath, Type? assetType) => Assets.LoadAsset(assetPath, assetType);

    public AssetRequest? LoadAssetAsync(string assetPath, Type? assetType) => Assets.LoadAssetAsync(assetPath, assetType);

    public AssetRequest? LoadSubAsset(string assetPath, Type? assetType) => LoadAsset(assetPath, assetType);

    public AssetRequest? LoadSubAssetAsync(string assetPath, Type? assetType) => LoadAssetAsync(assetPath, assetType);

    public BundleRequest? LoadAssetBundleAsync(string? assetbundleName)
    {
        try
        {
            return Assets.LoadBundleAsync(assetbundleName);
        }
        catch (Exception e)
        {
            QuartzHaven.Logger.LogError("InnerError : LoadAssetBundleAsync Exception " + e.Message);
            // This second try is not guarded: if it throws as well, the exception goes to the
            // caller.
            return Assets.LoadBundleAsync(assetbundleName);
        }
    }

    /// <summary>The bundle and the asset name that the path map gives an asset path.</summary>
    public bool MapAssetPath(string? assetPath, out string assetbundleName, out string assetName) =>
        Assets.GetAssetBundleName(assetPath, out assetbundleName, out assetName);

    public bool MapAssetPathExist(string? assetPath) => MapAssetPath(assetPath, out _, out _);

    public void SetBundleResident(string? assetbundleName, bool resident) => Assets.SetBundleResident(assetbundleName, resident);

    public bool IsBundleResident(string? assetbundleName) => Assets.IsBundleResident(assetbundleName);

    public void ForceUnloadBundle(string? bundleName) => Assets.ForceUnloadBundle(bundleName);

    public void RemoveUnusedAssets() => Assets.RemoveUnusedAssets();

    public void SetMaxLoadSize(int size)
    {
        // The limit is kept here and in the loader, so both are set together; writing this public
        // field alone leaves the loader's limit unchanged.
        MAX_LOAD_SIZE_PERFRAME = size;
        Assets.MAX_BUNDLES_PERFRAME = size;
    }

    public void SetAssetBundleResident(string name, bool resident)
    {
    }

    /// <summary>
    /// False even after SetBundleResident; IsBundleResident asks the loader for the real state.
    /// </summary>
    public bool IsAssetBundleResident(string name) => false;

    public void UnloadAssetBundle(string name)
    {
    }

    public int UnloadAllUnusedResidentAssetBundles(bool unloadAllLoadedObjects, bool unloadDependencies) => 0;

    public void ClearAssetsCache()
    {
    }

    public void AddAssetbundleAssetsCache(string name, string postfix)
    {
    }
}
