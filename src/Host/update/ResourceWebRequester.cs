/*
 * Wraps a OneShotDownload in a pooled object that its owner steps each frame. The order of use is
 * Get, Init, Start, then Update until IsDone, then the results, and Dispose last, which returns
 * the instance to the pool. Completion is seen only by Update, so without those calls IsDone stays
 * false even after the transfer has ended.
 */
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>The older asset manager's bundle, text or bytes download; instances are pooled and reused.</summary>
public sealed class ResourceWebRequester : ResourceAsyncOperation
{
    private static readonly RecyclePool<ResourceWebRequester> pool = new();
    private static readonly SequenceCounter sequence = new();

    private OneShotDownload? www;
    private bool isOver;

    private ResourceWebRequester()
    {
    }

    public int Sequence { get; private set; }

    public bool noCache { get; private set; }

    public bool noSaveToCache { get; private set; }

    public string assetbundleName { get; private set; } = "";

    public string url { get; private set; } = "";

    public uint crc { get; private set; }

    public ContentHash hash { get; private set; }

    /// <summary>
    /// A reused instance keeps its first Sequence and the field values of its last use, so Init
    /// must run before Start.
    /// </summary>
    public static ResourceWebRequester Get() =>
        pool.TryTake(out var idle) ? idle : new ResourceWebRequester { Sequence = sequence.AdvanceThenTake() };

    public static void Recycle(ResourceWebRequester creater) => pool.Put(creater);

    public void Init(string name, string url, bool noCache, bool noSaveToCache, ContentHash hash, uint crc)
    {
        assetbundleName = name;
        this.url = url;
        this.noCache = noCache;
        this.noSaveToCache = noSaveToCache;
        this.hash = hash;
        this.crc = crc;
        www = null;
        isOver = false;
    }

    public void Start()
    {
        // The uncached form passes on neither hash nor crc, so that bundle is opened with a crc of
        // 0. The cached form keeps a file only when the hash is valid.
        www = noSaveToCache ? OneShotDownload.Load(assetbundleName, url) : OneShotDownload.LoadFromCacheOrDownload(assetbundleName, url, hash, crc);
        if (www == null)
        {
            Logger.LogError("New www failed!!!");
            isOver = true;
        }
    }

    public override void Update()
    {
        // Returning once isOver is set means a failed transfer is logged only once.
        if (isOver || www == null)
            return;
        isOver = www.isDone;
        if (isOver && !string.IsNullOrEmpty(www.error))
            Logger.LogError(www.error);
    }

    public override bool IsDone() => isOver;

    public override float Progress() => isOver ? 1 : www?.progress ?? 0;

    public string? error => string.IsNullOrEmpty(www?.error) ? null : www.error;

    /// <summary>
    /// The first read after a successful download opens the bundle. If it is refused there, this is
    /// null and error becomes non-null, although the download itself ended without one.
    /// </summary>
    public AssetBundle? assetbundle => www?.assetBundle;

    public string? text => www?.text;

    public byte[]? bytes => www?.bytes;

    public int byteSize => bytes?.Length ?? 0;

    public override void Dispose()
    {
        // Still registered or queued, the pooled instance would be handed out again while the manager waits on it.
        AssetBundleManager.Registered?.Forget(this);
        www?.Dispose();
        www = null;
        // Comes last, since the next Get may hand this instance to a new owner.
        Recycle(this);
    }
}
