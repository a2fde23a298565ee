using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// A resumable bundle download over the streaming HTTP client: fragments go straight to the cache file, a
/// partial file is continued with a range request. A file written from its first byte is CRC-checked as it is
/// written; a resumed one is read back and checked off the main thread. All work happens in the client's
/// callbacks, on the main thread.
/// </summary>
public sealed class BestHttpLargeFileResourceWebRequester : BaseResourceWebRequester
{
    private const string Tag = nameof(BestHttpLargeFileResourceWebRequester);
    private static readonly RequesterRegistry<BestHttpLargeFileResourceWebRequester> registry = new(r => r.fileName);

    private StreamingHttpRequest? request;
    private float downloadByteSpeed;
    private float lastTime;
    private float lastDataSize;
    private FileStream? cacheFS;
    private bool hasReceivedHeader;

    // What an error answer sent, kept for its failure text; a streamed answer keeps no body of its own.
    private MemoryStream? errorBody;
    private long askedOffset;

    private BestHttpLargeFileResourceWebRequester()
    {
    }

    public static Dictionary<BestHttpLargeFileResourceWebRequester, bool> DownloadingCollection
    {
        get => registry.Map;
        set => registry.Map = value;
    }

    /// <summary>Starts the download of <paramref name="name"/>, or returns the one already running for it unchanged.</summary>
    public static BestHttpLargeFileResourceWebRequester Create(string name, string url, string _cachePath, uint crc, int size, bool rangeDownload, bool isCopyFromCache)
    {
        if (registry.Running(name, Tag) is { } running)
            return running;
        var requester = CreateInstance();
        requester.Configure(Tag, name, url, _cachePath, crc, size, rangeDownload, isCopyFromCache);
        requester.Init();
        return requester;
    }

    public static BestHttpLargeFileResourceWebRequester CreateInstance() => new() { Sequence = NextSequence() };

    public static void ClearPool() => registry.Clear(r => r.Dispose());

    public StreamingHttpRequest? GetRequest() => request;

    private void Init()
    {
        request = null;
        downloadByteSpeed = 0;
        registry.Add(this);
        Begin(progressFromPartial: true, clearOnFailure: false);
    }

    public override void Start()
    {
        // A start over an earlier one ends that transfer instead of leaving it to run unheard.
        StopRequest();
        isOver = false;
        hasReceivedHeader = false;
        errorBody = null;
        var next = StreamingFailure.Prepare(new StreamingHttpRequest(url, HttpMethods.Get, OnRequestFinished));
        next.UseStreaming = true;
        next.OnStreamingData = OnDataDownloaded;
        next.OnHeadersReceived = OnHeadersReceived;
        next.OnDownloadProgress = OnDownloadProgress;
        next.StreamFragmentSize = Math.Max(1, DownloadSettings.FragmentSize);
        next.MaxFragmentQueueLength = Math.Max(1, DownloadSettings.MaxFragmentQueueLength);
        // The file itself says where to go on: a failure may have cleared it since the size was counted.
        var present = File.Exists(cachePath) ? new FileInfo(cachePath).Length : 0;
        downloadedSize = rangeDownload ? (int)Math.Min(present, int.MaxValue) : 0;
        askedOffset = downloadedSize;
        if (askedOffset > 0)
            next.SetRangeHeader(askedOffset);
        request = next;
        next.Send();
    }

    public void Abort() => request?.Abort();

    public void OnHeadersReceived(StreamingHttpRequest req, StreamingHttpResponse resp)
    {
        if (hasReceivedHeader || isOver || !ReferenceEquals(req, request))
            return;
        hasReceivedHeader = true;
        CloseCache();
        var contentRange = resp.GetFirstHeaderValue("Content-Range");
        switch (ResumeRule.JudgeAnswer(resp.StatusCode, contentRange, askedOffset))
        {
            case AnswerVerdict.Restart:
                AppendLog(F("OnHeadersReceived DeleteDownloadFile FileName={0}", fileName), false);
                GameUtility.SafeDeleteFile(cachePath);
                downloadedSize = 0;
                break;
            case AnswerVerdict.WrongOffset:
                status = ResumeRule.WrongOffsetText(url, contentRange, askedOffset);
                Log.Warning(status);
                StopRequest();
                OnError(true);
                return;
            case AnswerVerdict.Append when resp.GetRange() is { } range:
                AppendLog(F("OnHeadersReceived FileName={0}, ContentLength={1}, FirstBytePos={2}, LastBytePos={3}",
                    fileName, range.ContentLength, range.FirstBytePos, range.LastBytePos), false);
                break;
        }
        lastTime = Time.GameTime;
        lastDataSize = downloadedSize;
    }

    public bool OnDataDownloaded(StreamingHttpRequest req, StreamingHttpResponse resp, byte[] data, int length)
    {
        if (isOver || isDisposed || !ReferenceEquals(req, request))
            return true;
        try
        {
            if (cacheFS == null)
            {
                GameUtility.CheckFileAndCreateDirWhenNeeded(cachePath);
                cacheFS = new FileStream(cachePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                BeginWriting(cacheFS.Position);
            }
            if (req.State is HttpRequestState.Processing or HttpRequestState.Finished && resp.IsSuccess && data != null)
            {
                cacheFS.Write(data, 0, length);
                Written(data.AsSpan(0, length));
                downloadedSize += length;
                if (fileSize > 0)
                    progressDownload = Math.Min((float)downloadedSize / fileSize, 1f);
                SampleSpeed();
            }
            else if (!resp.IsSuccess && data != null)
            {
                StreamingFailure.KeepStreamedBody(ref errorBody, data, length);
            }
            status = "Processing";
        }
        catch (Exception e)
        {
            status = "Processing Exception " + e.Message;
            StopRequest();
            OnError(true);
        }
        return true;
    }

    public void OnDownloadProgress(StreamingHttpRequest req, long downloaded, long length)
    {
    }

    public void OnRequestFinished(StreamingHttpRequest req, StreamingHttpResponse? resp)
    {
        if (isOver || isDisposed || !ReferenceEquals(req, request))
            return;
        CloseCache();
        if (req.State == HttpRequestState.Finished && resp is { IsSuccess: true })
        {
            status = "Streaming finished!";
            Verify();
            return;
        }
        var failure = StreamingFailure.Describe(req, resp, StreamingFailure.StreamedBodyText(errorBody));
        errorBody = null;
        if (failure == null)
            return;
        status = failure;
        Log.Warning(status);
        // A refused range (416) or any other error status means the partial file no longer fits the server's.
        OnError(req.State == HttpRequestState.Finished);
    }

    public override float DownloadSpeed() => MathF.Floor(downloadByteSpeed / 1024f);

    public override void Dispose()
    {
        base.Dispose();
        CloseCache();
        registry.Remove(this);
        StopRequest();
        isDisposed = true;
    }

    protected override void CloseCache()
    {
        cacheFS?.Dispose();
        cacheFS = null;
    }

    private void SampleSpeed()
    {
        var now = Time.GameTime;
        if (now - lastTime < 0.3f)
            return;
        downloadByteSpeed = (downloadedSize - lastDataSize) / (now - lastTime);
        lastTime = now;
        lastDataSize = downloadedSize;
    }

    // Detaching first keeps the abort from reporting back into a request that has already ended.
    private void StopRequest()
    {
        var running = request;
        request = null;
        running?.Dispose();
    }
}
