using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>The older asset manager's load of a local bundle file; instances are pooled and reused.</summary>
public sealed class ABRealResourceWebRequester : ResourceAsyncOperation
{
    private sealed class Pool
    {
        public readonly Queue<ABRealResourceWebRequester> Idle = new();
    }

    private static readonly EngineSlot<Pool> pool = new(() => new Pool());
    private static readonly SequenceCounter sequence = new();

    private BundleLoadOperation? request;
    private bool isOver;

    private ABRealResourceWebRequester()
    {
    }

    public int Sequence { get; private set; }

    public bool noCache { get; private set; }

    public string assetbundleName { get; private set; } = "";

    /// <summary>The bundle file's path.</summary>
    public string url { get; private set; } = "";

    public static ABRealResourceWebRequester Get() =>
        pool.Value.Idle.TryDequeue(out var idle) ? idle : new ABRealResourceWebRequester { Sequence = sequence.AdvanceThenTake() };

    public static void Recycle(ABRealResourceWebRequester creater) => pool.Value.Idle.Enqueue(creater);

    public void Init(string name, string url, bool noCache)
    {
        assetbundleName = name;
        this.url = url;
        this.noCache = noCache;
        request = null;
        isOver = false;
    }

    public void Start()
    {
        request = AssetBundle.LoadFromFileAsync(url);
        if (request == null)
        {
            Logger.LogError("AB LoadFromFileAsync failed:" + url);
            isOver = true;
        }
    }

    public override void Update()
    {
        if (!isOver)
            isOver = request is { IsDone: true };
    }

    public override bool IsDone() => isOver;

    public override float Progress() => isOver ? 1 : 0;

    public string? error => null;

    public AssetBundle? assetbundle => request?.Bundle;

    public override void Dispose()
    {
        request = null;
        Recycle(this);
    }
}
