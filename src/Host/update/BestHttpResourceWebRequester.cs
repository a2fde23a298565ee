using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>A small file (a version file, a list) fetched into memory over the streaming HTTP client.</summary>
public sealed class BestHttpResourceWebRequester : ResourceAsyncOperation
{
    private static readonly SequenceCounter sequence = new();

    private StreamingHttpRequest? request;
    private bool isOver;

    private BestHttpResourceWebRequester()
    {
    }

    public int Sequence { get; private set; }

    /// <summary>Carried for the callers; the client's cache is always off.</summary>
    public bool noCache { get; private set; }

    public string fileName { get; private set; } = "";

    public string url { get; private set; } = "";

    public byte[]? bytes => request?.Response?.Data;

    public int byteSize => bytes?.Length ?? 0;

    public string? text => request?.Response?.DataAsText;

    /// <summary>Null after a success or while running; otherwise what went wrong.</summary>
    public string? error => request == null ? null : StreamingFailure.Describe(request, request.Response);

    public static BestHttpResourceWebRequester Create(string name, string url, bool noCache)
    {
        var requester = new BestHttpResourceWebRequester
        {
            Sequence = sequence.TakeThenAdvance(),
            fileName = name,
            url = url,
            noCache = noCache,
        };
        requester.Start();
        return requester;
    }

    public void Init() => Start();

    public void Start()
    {
        isOver = false;
        // An earlier transfer is stopped, not left to run unheard.
        request?.Dispose();
        var next = StreamingFailure.Prepare(new StreamingHttpRequest(url, HttpMethods.Get, OnFinished));
        request = next;
        next.Send();
    }

    private void OnFinished(StreamingHttpRequest req, StreamingHttpResponse? resp)
    {
        if (!ReferenceEquals(req, request))
            return;
        isOver = true;
        if (req.State is HttpRequestState.Finished or HttpRequestState.Aborted && StreamingFailure.Describe(req, resp) is { } failure)
            Log.Warning(failure);
    }

    public override bool IsDone() => request != null && isOver;

    public override float Progress() => IsDone() ? 1 : 0;

    public bool Success() => request is { State: HttpRequestState.Finished, Response.IsSuccess: true };

    public override void Update()
    {
    }

    public override void Dispose()
    {
        request?.Dispose();
        request = null;
    }
}
