/*
 * Runs one download as a chain of callbacks: Create configures a requester and calls Init, which
 * clears earlier results and calls Start, and the finished request goes through OnRequestFinished
 * to Save, the CRC check and OnChecked. Callers poll IsDone, then read Success and error. A
 * failure at any handled step stores its reason in status and ends the request there. Requesters
 * are tracked by file name in a shared registry until Dispose removes them.
 */
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// Downloads a small bundle whole into memory, writes it to its cache path, checks its CRC off the main thread
/// and moves it into the persistent "dynamic" folder. Nothing is written for an answer that is not a success.
/// </summary>
public sealed class BestHttpSmallFileResourceWebRequester : ResourceAsyncOperation
{
    private const string Tag = nameof(BestHttpSmallFileResourceWebRequester);
    private static readonly RequesterRegistry<BestHttpSmallFileResourceWebRequester> registry = new(r => r.fileName);
    private static readonly SequenceCounter sequence = new();

    // Published last by whichever thread ends the request, so a poller that sees it sees the final result.
    private volatile bool isOver;
    /// <summary>
    /// Volatile because Dispose sets it while OnChecked may be reading it on a worker thread.
    /// </summary>
    private volatile bool disposed;
    private StreamingHttpRequest? request;
    private bool success;
    private string status = "";
    private int fileSize;
    private bool isCopyFromCache = true;

    private BestHttpSmallFileResourceWebRequester()
    {
    }

    public static Dictionary<BestHttpSmallFileResourceWebRequester, bool> DownloadingCollection
    {
        get => registry.Map;
        set => registry.Map = value;
    }

    public float progressDownload { get; set; }

    public int Sequence { get; private set; }

    public string fileName { get; private set; } = "";

    public string url { get; private set; } = "";

    public string cachePath { get; private set; } = "";

    public uint crc { get; private set; }

    /// <summary>
    /// Empty after a success: Init clears it and the success path writes nothing to it.
    /// </summary>
    public string error => status;

    public byte[]? bytes => request?.Response?.Data;

    public int byteSize => bytes?.Length ?? 0;

    public string? text => request?.Response?.DataAsText;

    public static BestHttpSmallFileResourceWebRequester Create(string name, string url, string cachePath, uint crc, int size)
    {
        // A name already in progress gets its existing requester back, and the url, path, crc and
        // size of this call are then ignored.
        if (registry.Running(name, Tag) is { } running)
            return running;
        var requester = CreateInstance();
        requester.fileName = name;
        requester.url = url;
        requester.crc = crc;
        requester.fileSize = size;
        requester.cachePath = CheckedDownload.CachePath(cachePath, name);
        requester.isCopyFromCache = true;
        requester.Init();
        return requester;
    }

    public static BestHttpSmallFileResourceWebRequester CreateInstance() => new() { Sequence = sequence.TakeThenAdvance() };

    public static void ClearPool() => registry.Clear(r => r.Dispose());

    public void Init()
    {
        registry.Add(this);
        GameUtility.SafeDeleteFile(cachePath);
        success = false;
        // An earlier transfer is stopped, not left to run unheard.
        request?.Dispose();
        // Cleared before the path test below, so a refused name leaves bytes and text null instead
        // of showing an earlier answer.
        request = null;
        isOver = false;
        status = "";
        if (cachePath.Length == 0)
        {
            // The name would leave the cache folder: nothing is fetched or written.
            status = "StartInit :the file name \"" + fileName + "\" would leave the cache folder";
            isOver = true;
            return;
        }
        Start();
    }

    /// <summary>
    /// Resets only the progress and the done flag. Init is what validates the path, deletes the old
    /// cache file and clears status and success, so it has to run first.
    /// </summary>
    public void Start()
    {
        progressDownload = 0;
        isOver = false;
        request?.Dispose();
        var next = StreamingFailure.Prepare(new StreamingHttpRequest(url, HttpMethods.Get, OnRequestFinished));
        next.OnDownloadProgress = OnDownloadProgressDelegate;
        // Stored before Send because OnRequestFinished ignores a request that is not the current
        // one.
        request = next;
        next.Send();
    }

    public bool Success() => success;

    public override bool IsDone() => isOver;

    public override float Progress() => isOver ? 1 : progressDownload;

    public bool GetIsCopyFromCache() => isCopyFromCache;

    /// <summary>
    /// Read only when the CRC check ends, so a call before then still takes effect.
    /// </summary>
    public void SetIsCopyFromCache(bool isCopy) => isCopyFromCache = isCopy;

    public void OnDownloadProgressDelegate(StreamingHttpRequest req, long downloaded, long downloadLength)
    {
        // The expected size stands in when the server reports no length: 512 bytes of a 2048-byte
        // fileSize give 0.25. With neither known, progress stays 0.
        var length = downloadLength > 0 ? downloadLength : fileSize;
        progressDownload = length > 0 ? (float)downloaded / length : 0;
    }

    public void OnRequestFinished(StreamingHttpRequest req, StreamingHttpResponse? resp)
    {
        if (disposed || isOver || !ReferenceEquals(req, request))
            return;
        if (req.State == HttpRequestState.Finished && resp is { IsSuccess: true })
        {
            Save(resp.Data);
            return;
        }
        var failure = StreamingFailure.Describe(req, resp);
        if (failure == null)
            return;
        status = failure;
        Log.Warning(status);
        success = false;
        isOver = true;
    }

    private void Save(byte[] body)
    {
        try
        {
            GameUtility.CheckFileAndCreateDirWhenNeeded(cachePath);
            File.WriteAllBytes(cachePath, body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            status = "Write failed! path = " + cachePath + " with err: " + e.Message;
            Log.Warning(status);
            // A failed write can leave part of the file behind, so it is removed.
            GameUtility.SafeDeleteFile(cachePath);
            success = false;
            isOver = true;
            return;
        }
        // The request is not over yet: IsDone stays false until OnChecked has run.
        GameUtility.CheckCrcAsync(cachePath, crc, OnChecked);
    }

    // Runs on a worker thread unless there is no CRC to check.
    private void OnChecked(bool passed)
    {
        // After Dispose the file is neither moved nor deleted here, and no result is published.
        if (disposed)
            return;
        success = CheckedDownload.Settle(passed, fileName, cachePath, url, isCopyFromCache, ref status);
        // A false passed to SetIsCopyFromCache lasts for one completed check; the next run moves
        // its file again.
        isCopyFromCache = true;
        isOver = true;
    }

    public override void Update()
    {
    }

    public override void Dispose()
    {
        registry.Remove(this);
        // Set before the request is disposed, so a callback raised by that disposal returns at
        // once.
        disposed = true;
        request?.Dispose();
    }
}
