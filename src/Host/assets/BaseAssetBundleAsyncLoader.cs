using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>A waitable load of one bundle; the bundle is empty when its file could not be loaded.</summary>
public abstract class BaseAssetBundleAsyncLoader : ResourceAsyncOperation
{
    public string? assetbundleName { get; protected set; }

    public AssetBundle? assetbundle { get; protected set; }

    public override void Dispose()
    {
        assetbundleName = null;
        assetbundle = null;
    }
}
