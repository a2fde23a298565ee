/*
 * Loads bundles and assets and unloads them by reference count. LoadAssetAsync maps a path to a
 * bundle and an asset, then answers from the asset table or through LoadAssetBundleAsync, which
 * queues what is missing and takes references on the bundle and its dependencies. Queued files are
 * started by the manager's OnUpdate, which also caches finished bundles, drives the loaders and
 * gives references back. UnloadAssetBundle then decides by count and resident mark whether a
 * bundle may leave the cache.
 */
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class AssetBundleManager
{
    /// <summary>An asset loader for a mapped path; null (logged) for a path the map does not know.</summary>
    public BaseAssetAsyncLoader? LoadAssetAsync(string assetPath, Type? assetType)
    {
        if (!MapAssetPath(assetPath, out var bundleName, out var assetName))
        {
            QuartzHaven.Logger.LogError("No assetbundle at asset path :" + assetPath);
            return null;
        }
        var loader = AssetAsyncLoader.Get();
        prosessingAssetAsyncLoader.Add(loader);
        // An asset cached as null is a hit too, so its bundle is not loaded again for it.
        if (assetsCaching.TryGetValue(assetName, out var cached))
            loader.Init(assetName, cached);
        else
            loader.Init(assetName, LoadAssetBundleAsync(bundleName));
        return loader;
    }

    /// <summary>A bundle loader; the bundle and each dependency not yet cached start loading from their local files.</summary>
    public BaseAssetBundleAsyncLoader LoadAssetBundleAsync(string assetbundleName)
    {
        var loader = AssetBundleAsyncLoader.Get();
        prosessingAssetBundleAsyncLoader.Add(loader);
        var dependencies = Dependencies(assetbundleName);
        foreach (var dependency in dependencies)
        {
            CreateAssetBundleAsync(dependency);
            // Held for the dependent bundle, apart from the load's own reference. A new dependency
            // goes to 1 in CreateAssetBundleAsync, 2 here, and back to 1 when its file arrives.
            // The loader's end does not return it; UnloadAssetBundle does, when called with
            // unloadDependencies.
            IncreaseReferenceCount(dependency);
        }
        loader.Init(assetbundleName, dependencies);
        CreateAssetBundleAsync(assetbundleName);
        // The loader's own reference. A new bundle stands at 2 here, drops to 1 in Arrived and to
        // 0 in GiveBack, which starts the delayed unload. Without it, Arrived would reach 0 and
        // unload a non-resident bundle at once.
        IncreaseReferenceCount(assetbundleName);
        return loader;
    }

    // Every bundle the manifest says this one needs, itself and empty names left out.
    private string[] Dependencies(string assetbundleName)
    {
        // Without a manifest no dependencies are known, so a bundle loaded that early, the
        // manifest's own included, gets none.
        if (manifest.assetbundleManifest == null)
            return [];
        var all = manifest.GetAllDependencies(assetbundleName);
        // A bundle listed as its own dependency would hold a reference on itself, and its count
        // could not fall to 0.
        return Array.FindAll(all, d => !string.IsNullOrEmpty(d) && d != assetbundleName);
    }

    /// <summary>Queues the load of a bundle file unless it is cached or already loading; the load holds one reference.</summary>
    private bool CreateAssetBundleAsync(string assetbundleName)
    {
        // A null entry counts as loaded, so a failed bundle is not read again until that entry is
        // removed. No path that returns false takes a reference.
        if (IsAssetBundleLoaded(assetbundleName) || webRequestingAB.ContainsKey(assetbundleName))
            return false;
        if (!PathGuard.IsConfined(assetbundleName))
        {
            QuartzHaven.Logger.LogError("InnerError : refused the bundle name \"" + assetbundleName + "\": it would leave the bundle folder");
            // Cached as a failed load, so the loaders that wait for it still finish.
            AddAssetBundleCache(assetbundleName, null);
            return false;
        }
        var request = ABRealResourceWebRequester.Get();
        var file = AssetBundleUtility.GetAssetBundleFileUrlForLoadFrom(assetbundleName, InPackage(assetbundleName));
        request.Init(assetbundleName, file, false, crcMapping.GetAssetBundleOffset(assetbundleName));
        webRequestingAB.Add(assetbundleName, request);
        webRequesterQueueAB.Enqueue(request);
        // Held by the load itself and released in Arrived, once the bundle is cached.
        IncreaseReferenceCount(assetbundleName);
        return true;
    }

    // The catalogue's flag picks "package" or "dynamic"; a name it does not list (the manifest, the catalogue itself) is in the package.
    private bool InPackage(string name) =>
        !crcMapping.assetbundleLookup.ContainsKey(name) || crcMapping.GetAssetBundleInInstallPackage(name);

    private int GetReferenceCount(string assetbundleName) => assetbundleRefCount.GetValueOrDefault(assetbundleName);

    private int IncreaseReferenceCount(string assetbundleName)
    {
        var count = GetReferenceCount(assetbundleName) + 1;
        assetbundleRefCount[assetbundleName] = count;
        return count;
    }

    /// <summary>
    /// The entry goes at 0. A name without one yields -1 and stays absent, so callers test for 0 or
    /// less, not for exactly 0.
    /// </summary>
    private int DecreaseReferenceCount(string assetbundleName)
    {
        var count = GetReferenceCount(assetbundleName) - 1;
        if (count <= 0)
            assetbundleRefCount.Remove(assetbundleName);
        else
            assetbundleRefCount[assetbundleName] = count;
        return count;
    }

    /// <summary>
    /// The force flag overrides the reference check but not the resident one, which unloadResident
    /// lifts. True means both checks were passed, even if the name had no cache entry.
    /// </summary>
    public bool UnloadAssetBundle(string assetbundleName, bool unloadResident, bool unloadAllLoadedObjects, bool unloadDependencies, bool force)
    {
        // The delayed unload relies on this: a load begun during the 0.1 s wait has raised the
        // count again, so the bundle stays.
        if (GetReferenceCount(assetbundleName) > 0 && !force)
            return false;
        if (!unloadResident && IsAssetBundleResident(assetbundleName))
            return false;
        RemoveAssetBundleCache(assetbundleName, unloadAllLoadedObjects);
        if (unloadDependencies)
        {
            foreach (var dependency in Dependencies(assetbundleName))
            {
                // Returns a reference taken in LoadAssetBundleAsync. At 0 or less the dependency
                // goes too, unless it is resident and residents are spared; the false for
                // unloadDependencies keeps the nested call from walking a list of its own.
                if (DecreaseReferenceCount(dependency) <= 0)
                    UnloadAssetBundle(dependency, unloadResident, unloadAllLoadedObjects, false, false);
            }
        }
        return true;
    }

    /// <summary>
    /// Passes unloadResident as true, so a resident bundle without references goes as well.
    /// </summary>
    public bool UnloadUnusedAssetBundle(string assetbundleName, bool unloadAllLoadedObjects, bool unloadDependencies) =>
        GetReferenceCount(assetbundleName) == 0 && UnloadAssetBundle(assetbundleName, true, unloadAllLoadedObjects, unloadDependencies, false);

    /// <summary>Unloads cached bundles without references, residents too, round after round until a round unloads none.</summary>
    public int UnloadAllUnusedResidentAssetBundles(bool unloadAllLoadedObjects, bool unloadDependencies)
    {
        var total = 0;
        while (true)
        {
            // Names are collected first because unloading removes entries from the table being
            // read; the scratch list is a shared field, hence the clearing.
            tmpStringList.Clear();
            foreach (var name in assetbundlesCaching.Keys)
            {
                if (GetReferenceCount(name) == 0)
                    tmpStringList.Add(name);
            }
            var unloaded = 0;
            foreach (var name in tmpStringList)
            {
                if (UnloadAssetBundle(name, true, unloadAllLoadedObjects, unloadDependencies, false))
                    unloaded++;
            }
            tmpStringList.Clear();
            total += unloaded;
            // The loop must end: the first name of a non-empty round is still cached and passes
            // both checks, so that round shrinks the cache.
            if (unloaded == 0)
                return total;
        }
    }

    /// <summary>
    /// The mark only shields a bundle from unloads that spare residents; removing it unloads
    /// nothing by itself.
    /// </summary>
    public void SetAssetBundleResident(string assetbundleName, bool resident)
    {
        if (resident)
            assetbundleResident.Add(assetbundleName);
        else
            assetbundleResident.Remove(assetbundleName);
    }

    public bool IsAssetBundleResident(string assetbundleName) => assetbundleResident.Contains(assetbundleName);

    /// <summary>True once a load of the bundle has finished, even one that failed and left it empty.</summary>
    public bool IsAssetBundleLoaded(string assetbundleName) => assetbundlesCaching.ContainsKey(assetbundleName);

    /// <summary>
    /// Null means either not loaded or loaded and failed; IsAssetBundleLoaded tells the two apart.
    /// </summary>
    public AssetBundle? GetAssetBundleCache(string assetbundleName) => assetbundlesCaching.GetValueOrDefault(assetbundleName);

    private void AddAssetBundleCache(string assetbundleName, AssetBundle? bundle) => assetbundlesCaching[assetbundleName] = bundle;

    private void RemoveAssetBundleCache(string assetbundleName, bool unloadAllLoadedObjects)
    {
        // The null entry of a failed load is removed too, so the next request tries the file
        // again.
        if (assetbundlesCaching.Remove(assetbundleName, out var bundle))
            bundle?.Unload(unloadAllLoadedObjects);
    }

    public bool IsAssetLoaded(string assetName) => assetsCaching.ContainsKey(assetName);

    public EngineObject? GetAssetCache(string assetName) => assetsCaching.GetValueOrDefault(assetName);

    public void AddAssetCache(string assetName, EngineObject? asset) => assetsCaching[assetName] = asset;

    public void ClearAssetsCache() => assetsCaching.Clear();

    /// <summary>Caches every asset the path map lists for a loaded bundle (those ending in <paramref name="postfix"/> when given).</summary>
    public void AddAssetbundleAssetsCache(string assetbundleName, string? postfix)
    {
        if (!IsAssetBundleLoaded(assetbundleName))
        {
            QuartzHaven.Logger.LogError("Try to add assets cache from unloaded assetbundle : " + assetbundleName);
            return;
        }
        // Null when the load failed; the listed assets then get null entries.
        var bundle = GetAssetBundleCache(assetbundleName);
        foreach (var assetName in assetsPathMapping.GetAllAssetNames(assetbundleName))
        {
            if (!IsAssetLoaded(assetName) && PostfixFits(assetName, postfix))
                AddAssetCache(assetName, bundle?.LoadAsset(AssetBundleUtility.PackagePathToAssetsPath(assetName), typeof(Asset)));
        }
    }

    /// <summary>Caches one asset of a loaded bundle, unless it is cached already.</summary>
    public void AddLoadingAssetToCache(AssetBundle? ab, string assetName, string? postfix)
    {
        // The asset comes from the bundle cached under this name, not from the argument itself. A
        // failed bundle adds no entry here.
        if (ab == null || !assetbundlesCaching.TryGetValue(ab.Name, out var bundle) || bundle == null)
            return;
        if (!IsAssetLoaded(assetName) && PostfixFits(assetName, postfix))
            AddAssetCache(assetName, bundle.LoadAsset(AssetBundleUtility.PackagePathToAssetsPath(assetName), typeof(Asset)));
    }

    /// <summary>
    /// Case matters: "ui/a.prefab" fits ".prefab" but not ".Prefab".
    /// </summary>
    private static bool PostfixFits(string assetName, string? postfix) =>
        string.IsNullOrEmpty(postfix) || assetName.EndsWith(postfix, StringComparison.Ordinal);

    public bool MapAssetPath(string assetPath, out string assetbundleName, out string assetName)
    {
        var found = assetsPathMapping.MapAssetPath(assetPath, out var bundle, out var asset);
        assetbundleName = bundle ?? "";
        assetName = asset ?? "";
        return found;
    }

    public bool MapAssetPathExist(string assetPath) => MapAssetPath(assetPath, out _, out _);

    public uint GetAssetBundleCRC(string assetbundleName) => crcMapping.GetAssetBundleCRC(assetbundleName);

    public int GetAssetBundleSize(string assetbundleName) => crcMapping.GetAssetBundleSize(assetbundleName);

    public bool GetAssetBundleInInstallPackage(string assetbundleName) => crcMapping.GetAssetBundleInInstallPackage(assetbundleName);

    public List<string> GetForceDownloadABList() => crcMapping.GetForceDownloadABList();

    public ContentHash GetAssetBundleHash(string assetbundleName) => manifest.GetAssetBundleHash(assetbundleName);
}
