/*
 * Fills the manager's tables at start and empties its caches again. Initialize is stepped by its
 * caller and waits at each yield for one request; the tables are new objects from its first step
 * on, so lookups made before it ends can find them empty. Cleanup waits for running work and then
 * calls EmptyCaches, which GiveUpScriptHoldings calls without waiting.
 */
using System.Collections;
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class AssetBundleManager
{
    private const string ResVersionFile = "res_version.bytes";
    private const string AppVersionFile = "app_version.bytes";

    /// <summary>
    /// Reads the installed manifest, path map, catalogue and versions, then makes every bundle that another
    /// one depends on resident. A routine for the caller to run.
    /// </summary>
    public IEnumerator Initialize()
    {
        manifest = new Manifest();
        assetsPathMapping = new AssetsPathMapping();
        crcMapping = new AssetBundleCRCMapping();
        // All three requests are made before the first wait, so none has to wait for another to
        // finish. A null request skips its block and leaves that table empty.
        var manifestRequest = RequestAssetBundleAsync(ManifestBundleName);
        var mapRequest = RequestAssetBundleAsync(assetsPathMapping.AssetbundleName);
        var crcRequest = RequestAssetFileAsync(GameUtility.GetCrcFileName(), false);

        if (manifestRequest != null)
        {
            yield return manifestRequest;
            var bundle = manifestRequest.assetbundle;
            manifest.LoadFromAssetbundle(bundle);
            bundle?.Unload(false);
            manifestRequest.Dispose();
        }

        if (mapRequest != null)
        {
            yield return mapRequest;
            var bundle = mapRequest.assetbundle;
            var map = bundle?.LoadAsset<TextAsset>(assetsPathMapping.AssetName);
            // The text is parsed before the bundle is unloaded together with what was loaded from
            // it.
            if (map != null)
                assetsPathMapping.Initialize(map.text);
            bundle?.Unload(true);
            mapRequest.Dispose();
        }

        if (crcRequest != null)
        {
            yield return crcRequest;
            // Null or empty text is logged there and leaves the catalogue empty.
            crcMapping.Initialize(crcRequest.text);
            crcRequest.Dispose();
        }
        ReadThemeAssetBunleList();

        var resRequest = RequestAssetFileAsync(ResVersionFile, false);
        if (resRequest != null)
        {
            yield return resRequest;
            clientResVersion = resRequest.text ?? "";
            resRequest.Dispose();
        }
        var appRequest = RequestAssetFileAsync(AppVersionFile, true);
        if (appRequest != null)
        {
            yield return appRequest;
            clientAppVersion = appRequest.text ?? "";
            appRequest.Dispose();
        }

        // Needs the manifest read above; without its names nothing is marked.
        MarkDependedOnBundlesResident();
    }

    private void MarkDependedOnBundlesResident()
    {
        foreach (var name in manifest.GetAllAssetBundleNames())
        {
            foreach (var dependency in manifest.GetAllDependencies(name))
            {
                // If A depends on B, B is marked, and A only if another bundle depends on it. This
                // records names and loads nothing.
                if (!string.IsNullOrEmpty(dependency) && dependency != name)
                    assetbundleResident.Add(dependency);
            }
        }
    }

    /// <summary>
    /// Waits until nothing is at work, then empties the asset cache and unloads every cached bundle; objects
    /// already loaded from them stay usable. A routine for the caller to run.
    /// </summary>
    public IEnumerator Cleanup()
    {
        while (IsProsessRunning)
            yield return null;
        EmptyCaches();
    }

    private void EmptyCaches()
    {
        ClearAssetsCache();
        // Unloading comes before the clear, which would drop the references needed for it.
        foreach (var bundle in assetbundlesCaching.Values)
            bundle?.Unload(false);
        assetbundlesCaching.Clear();
        assetbundleRefCount.Clear();
        // The resident marks go too; the next Initialize adds them again from the manifest.
        assetbundleResident.Clear();
    }
}
