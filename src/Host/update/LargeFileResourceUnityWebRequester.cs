using System.Collections;
using QuartzHaven;
using QuartzHaven.Engine;
using VornUnityWebRequest;

namespace AssetBundles;

/// <summary>
/// A resumable bundle download over the engine web request. Its handler appends the body to the cache file;
/// a routine sends the request, watches it for silence, and checks the outcome once it is done.
/// </summary>
public sealed class LargeFileResourceUnityWebRequester : BaseResourceWebRequester
{
    private const string Tag = nameof(LargeFileResourceUnityWebRequester);
    private static readonly RequesterRegistry<LargeFileResourceUnityWebRequester> registry = new(r => r.fileName);

    private WebRequest? request;
    private VornUWRDownloadHandler? downloadHandler;
    private float downloaderSpeed;
    private Routine? coRequest;
    private bool stalled;

    private LargeFileResourceUnityWebRequester()
    {
    }

    public static Dictionary<LargeFileResourceUnityWebRequester, bool> DownloadingCollection
    {
        get => registry.Map;
        set => registry.Map = value;
    }

    /// <summary>Starts the download of <paramref name="name"/>, or returns the one already running for it unchanged.</summary>
    public static LargeFileResourceUnityWebRequester Create(string name, string url, string _cachePath, uint crc, int size, bool rangeDownload, bool isCopyFromCache)
    {
        if (registry.Running(name, Tag) is { } running)
            return running;
        var requester = CreateInstance();
        requester.Configure(Tag, name, url, _cachePath, crc, size, rangeDownload, isCopyFromCache);
        requester.Init();
        return requester;
    }

    public static LargeFileResourceUnityWebRequester CreateInstance() => new() { Sequence = NextSequence() };

    public static void ClearPool() => registry.Clear(r => r.Dispose());

    public WebRequest? GetRequest() => request;

    /// <summary>
    /// Done once the download has ended, or once the routine that ran it stopped before it could end it: the
    /// asset manager's object was destroyed or deactivated under a running transfer.
    /// </summary>
    public override bool IsDone()
    {
        if (!isOver && coRequest is { IsDone: true } stopped)
            EndStopped(stopped);
        return isOver;
    }

    // The transfer would run on with nothing left to watch it or check what it wrote; it ends as a failure that
    // keeps the partial file, so the next attempt resumes.
    private void EndStopped(Routine stopped)
    {
        coRequest = null;
        ReleaseRequest();
        var why = stopped.Owner is { IsDestroyed: true } ? " was destroyed" : " stopped its routines";
        status = "Request Aborted! the asset manager's object that ran the download of " + url + why + " before it ended";
        Log.Warning(status);
        OnError(false);
    }

    private void Init()
    {
        request = null;
        downloaderSpeed = 0;
        registry.Add(this);
        Begin(progressFromPartial: false, clearOnFailure: true);
    }

    public override void Start()
    {
        try
        {
            coRequest?.Stop();
            // On the asset manager's component, so the transfer ends with it. A routine that ended in its
            // first step has dealt with the outcome itself; kept, it would read as stopped from outside.
            var routine = KilnBundleManager.Instance.ManualStartCoroutine(Send());
            coRequest = routine is { IsDone: false } ? routine : null;
        }
        catch (Exception e)
        {
            status = "StartInit :" + e.Message;
            OnError(false);
        }
    }

    public void Abort() => request?.Abort();

    public void OnSizeProgress(ulong size) => downloadedSize = (int)Math.Min(size, int.MaxValue);

    public void OnDownloadProgress(float progress, float speed)
    {
        progressDownload = progress;
        downloaderSpeed = speed;
    }

    public void OnDownloadComplete()
    {
    }

    private IEnumerator Send()
    {
        isOver = false;
        stalled = false;
        ReleaseRequest();
        var sent = new WebRequest(url, "GET");
        if (OpenHandler(sent) is not { } handler)
            yield break;
        sent.downloadHandler?.Dispose();
        sent.downloadHandler = handler;
        handler.downloadedSizeUpdateEvent += OnSizeProgress;
        handler.downloadedProgressUpdateEvent += OnDownloadProgress;
        handler.downloadCompleteEvent += OnDownloadComplete;
        request = sent;
        downloadHandler = handler;
        downloadedSize = (int)Math.Min(int.MaxValue, new FileInfo(cachePath).Length);
        sent.SendWebRequest();

        // The engine request has no limit on silence of its own; a stalled transfer must still end.
        var watch = new SilenceWatch(DownloadSettings.ConnectionTimeout, DownloadSettings.ScoketTimeout);
        while (!sent.isDone)
        {
            if (watch.Expired(sent.downloadedBytes, Time.RealtimeSinceStartup))
            {
                stalled = true;
                sent.Abort();
                break;
            }
            yield return null;
        }
        CheckStatus();
    }

    // A cache file that cannot be opened (a folder in its place, no right to write, no file handles left) ends
    // the download as failed; thrown out of the routine it would leave the download undone for ever.
    private VornUWRDownloadHandler? OpenHandler(WebRequest sent)
    {
        try
        {
            return new VornUWRDownloadHandler(cachePath, sent, DownloadSettings.UWRRequestPreBufferSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            sent.Dispose();
            coRequest = null;
            status = "StartInit :the cache file " + cachePath + " cannot be opened: " + e.Message;
            Log.Warning(status);
            OnError(false);
            return null;
        }
    }

    private void CheckStatus()
    {
        coRequest = null;
        if (request == null)
            return;
        if (stalled)
        {
            status = "Processing the request Timed Out!";
            Log.Warning(status + " " + url);
            OnError(false);
            return;
        }
        if (request.result == WebRequestResult.Success)
        {
            status = F("Success. Status Code: {0} Error: {1} isDone: {2} size: {3}", request.responseCode, request.error, request.isDone, downloadedSize);
            Verify();
            return;
        }
        status = F("Web request finished with an error! Status Code: {0} Error: {1} Result: {2}", request.responseCode, request.error, request.result);
        Log.Warning(status);
        // A refused range, or a part that does not continue the file, means the partial file cannot be resumed.
        OnError(request.responseCode == 416 || downloadHandler is { rangeMismatch: true });
    }

    public override float DownloadSpeed() => downloaderSpeed;

    public override void Dispose()
    {
        base.Dispose();
        registry.Remove(this);
        coRequest?.Stop();
        coRequest = null;
        ReleaseRequest();
        isDisposed = true;
    }

    protected override void CloseCache() => downloadHandler?.ManualDispose();

    private void ReleaseRequest()
    {
        if (downloadHandler != null)
        {
            downloadHandler.downloadedSizeUpdateEvent -= OnSizeProgress;
            downloadHandler.downloadedProgressUpdateEvent -= OnDownloadProgress;
            downloadHandler.downloadCompleteEvent -= OnDownloadComplete;
            downloadHandler.ManualDispose();
            downloadHandler = null;
        }
        request?.Dispose();
        request = null;
    }
}
