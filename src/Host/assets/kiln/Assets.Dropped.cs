namespace kiln;

public sealed partial class Assets
{
    /// <summary>
    /// The scripts' Lua state was dropped, and what it held goes with it: a reference that no live scene object
    /// accounts for can only have been the dropped scripts', and nothing else will ever give it back. So every
    /// request comes down to what loaded requests and live scene objects hold on it, and the next clean-up
    /// unloads the rest; the state that follows, perhaps on newer content, then loads afresh. A request that
    /// live scene objects require (the way the host's own components hold what they show) keeps its asset, but
    /// leaves the tables and gives its bundles back: their unload keeps that asset, and the bundle of the same
    /// name can be loaded again from the file now installed.
    /// </summary>
    internal static void GiveUpScriptHoldings()
    {
        var t = T;
        // The hooks are functions of the dropped state: told now, they would run scripts that are gone.
        t.OnAssetLoaded = null;
        t.OnAssetUnloaded = null;
        t.RunningScene = null;
        AbandonLoadingScenes(t);
        foreach (var scene in t.Scenes)
        {
            scene.refCount = Math.Min(scene.refCount, 0);
            scene.completed = null;
        }

        foreach (var request in t.ByPath.Values.ToArray())
        {
            ForgetScriptCallback(request);
            if (request.refCount <= 0)
                continue;
            if (request.isDone && request.IsRequiredByLiveObject())
                KeepWithoutBundles(t, request);
            else
                request.refCount = 0;
        }

        var holds = CountBundleHolds(t);
        foreach (var bundle in t.Bundles.Values)
        {
            ForgetScriptCallback(bundle);
            if (bundle.refCount <= 0)
                continue;
            if (bundle.IsRequiredByLiveObject())
                bundle.keepLoadedObjects = true;
            bundle.refCount = holds.GetValueOrDefault(bundle);
        }
    }

    // A scene still loading is never built: a single-mode one would tear down the loading screen the relaunch
    // shows, and either would put the dropped game's content into the next game's world.
    private static void AbandonLoadingScenes(Tables t)
    {
        foreach (var scene in t.LoadingScenes)
        {
            scene.refCount = Math.Min(scene.refCount, 0);
            scene.completed = null;
            BundleChain.Release(scene.bundle, scene.children);
            scene.bundle = null;
            scene._loadState = LoadState.Unload;
        }
        t.LoadingScenes.Clear();
    }

    // A request still loading when the scripts were dropped may carry one of their functions; called when the load
    // ends, it would run the dropped game. The loader's own handler (the manifest's) is kept.
    private static void ForgetScriptCallback(AssetRequest request)
    {
        if (request.completed?.Target is not ManifestRequest)
            request.completed = null;
    }

    private static void KeepWithoutBundles(Tables t, AssetRequest request)
    {
        t.ByPath.Remove(request.url);
        if (request.inLoadingAssets)
            t.LoadingAssets.Remove(request);
        if (request.inLoadedAssets)
            t.LoadedAssets.Remove(request);
        if (request.inUnusedAssets)
            t.UnusedAssets.Remove(request);
        request.inLoadingAssets = request.inLoadedAssets = request.inUnusedAssets = false;
        if (request is not BundleAssetRequest fromBundle)
            return;
        if (fromBundle.bundle != null)
            fromBundle.bundle.keepLoadedObjects = true;
        foreach (var child in fromBundle.children)
            child.keepLoadedObjects = true;
        BundleChain.Release(fromBundle.bundle, fromBundle.children);
        fromBundle.bundle = null;
    }

    // The references that the requests still registered, and the scenes, hold on bundles.
    private static Dictionary<BundleRequest, int> CountBundleHolds(Tables t)
    {
        var holds = new Dictionary<BundleRequest, int>(ReferenceEqualityComparer.Instance);
        void Add(BundleRequest? bundle)
        {
            if (bundle != null)
                holds[bundle] = holds.GetValueOrDefault(bundle) + 1;
        }
        void AddChain(BundleRequest? bundle, List<BundleRequest> children)
        {
            Add(bundle);
            foreach (var child in children)
                Add(child);
        }
        foreach (var request in t.ByPath.Values)
        {
            if (request is BundleAssetRequest asset)
                AddChain(asset.bundle, asset.children);
            else if (request is ManifestRequest manifest)
                Add(manifest._request);
        }
        foreach (var scene in t.LoadingScenes)
            AddChain(scene.bundle, scene.children);
        foreach (var scene in t.Scenes)
            AddChain(scene.bundle, scene.children);
        return holds;
    }
}
