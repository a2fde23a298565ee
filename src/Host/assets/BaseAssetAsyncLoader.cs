using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>A waitable load of one asset; the asset is empty when its bundle or the asset itself is missing.</summary>
public abstract class BaseAssetAsyncLoader : ResourceAsyncOperation
{
    public EngineObject? asset { get; protected set; }

    public override void Dispose() => asset = null;
}
