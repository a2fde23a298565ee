/*
 * Loads a bundle from a local file, starting at a byte offset, through the engine's asynchronous
 * file load. A caller takes an instance with Get, fills it with Init, calls Start, lets Update run
 * until IsDone turns true, and then reads assetbundle. Dispose ends the use and hands the instance
 * back to the pool.
 */
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>The older asset manager's load of a local bundle file; instances are pooled and reused.</summary>
public sealed class ABRealResourceWebRequester : ResourceAsyncOperation
{
    private static readonly RecyclePool<ABRealResourceWebRequester> pool = new();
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

    /// <summary>
    /// The number is drawn only for a newly built object; one taken from the pool keeps the
    /// Sequence it already had.
    /// </summary>
    public static ABRealResourceWebRequester Get() =>
        pool.TryTake(out var idle) ? idle : new ABRealResourceWebRequester { Sequence = sequence.AdvanceThenTake() };

    public static void Recycle(ABRealResourceWebRequester creater) => pool.Put(creater);

    /// <summary>Where the bundle starts inside its file; the catalogue gives it, 0 for a file that is only the bundle.</summary>
    public ulong offset { get; private set; }

    public void Init(string name, string url, bool noCache) => Init(name, url, noCache, 0);

    public void Init(string name, string url, bool noCache, ulong offset)
    {
        assetbundleName = name;
        this.url = url;
        this.noCache = noCache;
        this.offset = offset;
        request = null;
        isOver = false;
    }

    public void Start()
    {
        request = AssetBundle.LoadFromFileAsync(url, 0, offset);
        if (request == null)
        {
            Logger.LogError("AB LoadFromFileAsync failed:" + url);
            // Done without a request: a waiting caller is let go and has to notice the null
            // assetbundle, since error is null here too.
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
        // Drops the reference to the bundle before pooling, so assetbundle must be read before
        // Dispose.
        request = null;
        Recycle(this);
    }
}
