/*
 * Loads an asset across several updates, with its stage held in `_loadState` and `_request`. Load
 * only asks for the bundle and its dependencies; Update waits for them, starts the asset
 * operation, and on a later update ends the request with the result. LoadImmediate finishes the
 * same work synchronously, and Unload gives the bundle references back through the base class.
 */
using QuartzHaven.Engine;

namespace kiln;

/// <summary>An asset loaded over frames: its bundle and dependencies first, then the asset on a worker thread.</summary>
public class BundleAssetAsyncRequest : BundleAssetRequest
{
    public AssetLoadOperation? _request;

    public BundleAssetAsyncRequest(string bundle)
        : base(bundle)
    {
    }

    /// <summary>
    /// With the bundle at 0.5 and two finished dependencies this is (0.5 + 1 + 1) / 3 * 0.3 = 0.25;
    /// once the asset operation runs, 0.5 of it gives 0.65.
    /// </summary>
    public override float progress => BundleChain.Progress(this, _request?.Progress, bundle, children);

    public override void Load()
    {
        bundle = Assets.LoadBundleAsync(assetBundleName);
        BundleChain.LoadDependencies(assetBundleName, children, async: true);
        loadState = LoadState.Loading;
    }

    public override bool Update()
    {
        if (!base.Update())
            return false;
        if (_loadState == LoadState.Init)
            return true;
        if (_request != null)
        {
            if (!_request.IsDone)
                return true;
            asset = _request.Asset;
            return EndLoad(asset == null ? "asset == null" : null);
        }
        if (bundle == null)
            return EndLoad("bundle == null");
        // The bundle found here is either pending or failed; if it is done it must have failed, so
        // its error ends this request.
        if (BundleChain.FirstUnready(bundle, children) is { } waiting)
            return waiting.isDone ? EndLoad(waiting.error) : true;
        if (bundle.assetBundle is not { } loaded)
            return EndLoad("assetBundle == null");
        _request = loaded.LoadAssetAsync(AssetPath, assetType);
        return true;
    }

    public override void LoadImmediate()
    {
        if (isDone)
            return;
        bundle?.LoadImmediate();
        foreach (var child in children)
            child.LoadImmediate();
        if (bundle?.assetBundle is { } loaded)
            asset = loaded.LoadAsset(AssetPath, assetType);
        else
            error = BundleFailure();
        _request = null;
        loadState = LoadState.Loaded;
    }

    public override void Unload()
    {
        _request = null;
        _loadState = LoadState.Unload;
        base.Unload();
    }
}
