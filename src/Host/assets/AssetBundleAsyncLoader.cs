namespace AssetBundles;

/// <summary>
/// The older manager's wait for a bundle and its dependencies: done once every one of them is in the
/// manager's bundle cache. Loaders are pooled; a disposed one goes back to the pool once.
/// </summary>
public sealed class AssetBundleAsyncLoader : BaseAssetBundleAsyncLoader
{
    private static readonly RecyclePool<AssetBundleAsyncLoader> pool = new();
    private static readonly SequenceCounter sequence = new();

    public readonly List<string> waitingList = new();
    public int waitingCount;
    public bool isOver;

    private AssetBundleAsyncLoader()
    {
    }

    public int Sequence { get; private set; }

    public static AssetBundleAsyncLoader Get() =>
        pool.TryTake(out var idle) ? idle : new AssetBundleAsyncLoader { Sequence = sequence.AdvanceThenTake() };

    public static void Recycle(AssetBundleAsyncLoader loader) => pool.Put(loader);

    public void Init(string name, string[]? dependances)
    {
        var manager = AssetBundleManager.Instance;
        assetbundleName = name;
        isOver = false;
        waitingList.Clear();
        assetbundle = manager.GetAssetBundleCache(name);
        if (!manager.IsAssetBundleLoaded(name))
            waitingList.Add(name);
        if (dependances != null)
        {
            foreach (var dependency in dependances)
            {
                if (!manager.IsAssetBundleLoaded(dependency))
                    waitingList.Add(dependency);
            }
        }
        waitingCount = waitingList.Count;
    }

    public override void Update()
    {
        if (isOver)
            return;
        var manager = AssetBundleManager.Instance;
        for (var i = waitingList.Count - 1; i >= 0; i--)
        {
            var name = waitingList[i];
            if (!manager.IsAssetBundleLoaded(name))
                continue;
            if (name == assetbundleName)
                assetbundle = manager.GetAssetBundleCache(name);
            waitingList.RemoveAt(i);
        }
        isOver = waitingList.Count == 0;
        if (isOver && assetbundleName != null && manager.IsAssetBundleResident(assetbundleName))
            manager.AddAssetbundleAssetsCache(assetbundleName, null);
    }

    public override bool IsDone() => isOver;

    /// <summary>
    /// The share of the awaited bundles that have arrived, counting a running request's own progress for the
    /// ones still missing; 1 when nothing had to be awaited.
    /// </summary>
    public override float Progress()
    {
        if (isOver || waitingCount == 0)
            return 1;
        var manager = AssetBundleManager.Instance;
        float arrived = waitingCount - waitingList.Count;
        foreach (var name in waitingList)
            arrived += manager.IsAssetBundleLoaded(name) ? 1 : manager.RequestProgress(name);
        return Math.Clamp(arrived / waitingCount, 0, 1);
    }

    public override void Dispose()
    {
        AssetBundleManager.Registered?.Forget(this);
        waitingList.Clear();
        waitingCount = 0;
        base.Dispose();
        Recycle(this);
    }
}
