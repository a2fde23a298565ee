namespace AssetBundles;

/// <summary>A bundle loader that is done from the start and holds only a name.</summary>
public sealed class EditorAssetBundleAsyncLoader : BaseAssetBundleAsyncLoader
{
    public EditorAssetBundleAsyncLoader(string assetbundleName) => this.assetbundleName = assetbundleName;

    public override void Update()
    {
    }

    public override bool IsDone() => true;

    public override float Progress() => 1;

    public override void Dispose()
    {
    }
}
