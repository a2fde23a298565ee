using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// The older manager's wait for one asset: done at once for a cached asset, else when its bundle loader is
/// done, whose loader it then disposes. Loaders are pooled; a disposed one goes back to the pool once.
/// </summary>
public sealed class AssetAsyncLoader : BaseAssetAsyncLoader
{
    private static readonly RecyclePool<AssetAsyncLoader> pool = new();
    private static readonly SequenceCounter sequence = new();

    public bool isOver;
    public BaseAssetBundleAsyncLoader? assetbundleLoader;

    private AssetAsyncLoader()
    {
    }

    public int Sequence { get; private set; }

    public string? AssetName { get; private set; }

    public static AssetAsyncLoader Get() =>
        pool.TryTake(out var idle) ? idle : new AssetAsyncLoader { Sequence = sequence.AdvanceThenTake() };

    public static void Recycle(AssetAsyncLoader creater) => pool.Put(creater);

    public void Init(string assetName, EngineObject? asset)
    {
        AssetName = assetName;
        this.asset = asset;
        assetbundleLoader = null;
        isOver = true;
    }

    public void Init(string assetName, BaseAssetBundleAsyncLoader loader)
    {
        AssetName = assetName;
        asset = null;
        assetbundleLoader = loader;
        isOver = false;
    }

    public override void Update()
    {
        if (isOver || assetbundleLoader == null)
            return;
        isOver = assetbundleLoader.isDone;
        if (!isOver)
            return;
        var manager = AssetBundleManager.Instance;
        manager.AddLoadingAssetToCache(assetbundleLoader.assetbundle, AssetName!, null);
        asset = manager.GetAssetCache(AssetName!);
        assetbundleLoader.Dispose();
        assetbundleLoader = null;
    }

    public override bool IsDone() => isOver;

    public override float Progress() => isOver ? 1 : assetbundleLoader?.progress ?? 0;

    public override void Dispose()
    {
        AssetBundleManager.Registered?.Forget(this);
        // Not done yet, it still owns the bundle loader it waits on.
        assetbundleLoader?.Dispose();
        isOver = true;
        AssetName = null;
        assetbundleLoader = null;
        base.Dispose();
        Recycle(this);
    }
}
