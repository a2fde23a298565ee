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

    public override float progress
    {
        get
        {
            if (isDone)
                return 1;
            if (_loadState == LoadState.Init)
                return 0;
            if (_request != null)
                return _request.Progress * 0.7f + 0.3f;
            if (bundle == null)
                return 1;
            var sum = bundle.progress;
            foreach (var child in children)
                sum += child.progress;
            return sum / (children.Count + 1) * 0.3f;
        }
    }

    public override void Load()
    {
        bundle = Assets.LoadBundleAsync(assetBundleName);
        foreach (var dependency in Assets.GetAllDependencies(assetBundleName))
        {
            if (Assets.LoadBundleAsync(dependency) is { } child)
                children.Add(child);
        }
        loadState = LoadState.Loading;
    }

    public override bool Update()
    {
        if (isDone)
        {
            Complete();
            return false;
        }
        if (_loadState == LoadState.Init)
            return true;
        if (_request != null)
        {
            if (!_request.IsDone)
                return true;
            asset = _request.Asset;
            if (asset == null)
                error = "asset == null";
            loadState = LoadState.Loaded;
            return false;
        }
        if (bundle == null)
            return Fail("bundle == null");
        if (!bundle.isDone)
            return true;
        if (bundle.HasError)
            return Fail(bundle.error);
        foreach (var child in children)
        {
            if (!child.isDone)
                return true;
            if (child.HasError)
                return Fail(child.error);
        }
        if (bundle.assetBundle is not { } loaded)
            return Fail("assetBundle == null");
        _request = loaded.LoadAssetAsync(AssetPath, assetType);
        return true;
    }

    private bool Fail(string? reason)
    {
        error = reason;
        loadState = LoadState.Loaded;
        return false;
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
