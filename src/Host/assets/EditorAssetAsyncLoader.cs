using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>An asset loader that is done from the start, for assets that were never in a bundle.</summary>
public sealed class EditorAssetAsyncLoader : BaseAssetAsyncLoader
{
    public EditorAssetAsyncLoader(EngineObject? obj) => asset = obj;

    public override void Update()
    {
    }

    public override bool IsDone() => true;

    public override float Progress() => 1;
}
