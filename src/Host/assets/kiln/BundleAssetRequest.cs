using AssetBundles;

namespace kiln;

/// <summary>An asset loaded at once from its bundle, with the bundle's dependencies loaded first.</summary>
public class BundleAssetRequest : AssetRequest
{
    public string assetBundleName;
    public BundleRequest? bundle;
    public List<BundleRequest> children = new();

    public BundleAssetRequest(string bundle) => assetBundleName = bundle;

    /// <summary>The path the bundle holds the asset under when it differs from <see cref="AssetRequest.url"/> (its ".json" source).</summary>
    internal string? packedPath;

    protected string AssetPath => AssetBundleUtility.PackagePathToAssetsPath(packedPath ?? url);

    public override void Load()
    {
        bundle = Assets.LoadBundle(assetBundleName);
        BundleChain.LoadDependencies(assetBundleName, children, async: false);
        // Without its bundle there is nothing to read the asset from; the request still ends, with the reason.
        error = BundleFailure();
        if (error == null)
            asset = bundle!.assetBundle!.LoadAsset(AssetPath, assetType);
        loadState = LoadState.Loaded;
    }

    /// <summary>Why the bundle or a dependency did not load, or null when they all did.</summary>
    protected string? BundleFailure()
    {
        if (bundle == null)
            return "bundle == null";
        if (bundle.HasError)
            return bundle.error;
        foreach (var child in children)
        {
            if (child.HasError)
                return child.error;
        }
        return bundle.assetBundle == null ? "assetBundle == null" : null;
    }

    public override void Unload()
    {
        BundleChain.Release(bundle, children);
        bundle = null;
        asset = null;
        _loadState = LoadState.Unload;
    }
}
