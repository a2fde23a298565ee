using System.Globalization;

namespace QuartzHaven.Engine;

/// <summary>
/// A callback-driven HTTP request for large, resumable downloads and fire-and-forget posts. Every callback runs
/// on the main thread. With <see cref="UseStreaming"/> the body arrives in fragments of
/// <see cref="StreamFragmentSize"/> bytes; while <see cref="MaxFragmentQueueLength"/> fragments wait for the main
/// thread the client stops reading from the network.
/// </summary>
public sealed partial class StreamingHttpRequest : IDisposable
{
    private readonly List<KeyValuePair<string, string>> headers = new();
    private WebTransfer? transfer;

    public StreamingHttpRequest(string url)
        : this(url, HttpMethods.Get, null)
    {
    }

    public StreamingHttpRequest(string url, OnRequestFinishedDelegate? callback)
        : this(url, HttpMethods.Get, callback)
    {
    }

    public StreamingHttpRequest(string url, HttpMethods method, OnRequestFinishedDelegate? callback)
    {
        Url = url;
        MethodType = method;
        Callback = callback;
    }

    public StreamingHttpRequest(Uri uri, HttpMethods method = HttpMethods.Get, OnRequestFinishedDelegate? callback = null)
        : this(uri.OriginalString, method, callback)
    {
    }

    public string Url { get; }

    public HttpMethods MethodType { get; set; }

    public HttpRequestState State { get; private set; } = HttpRequestState.Initial;

    /// <summary>What went wrong, naming the address; set in the Error and time-out states.</summary>
    public Exception? Exception { get; private set; }

    /// <summary>The answer, once its headers arrived; it stays null when none did.</summary>
    public StreamingHttpResponse? Response { get; private set; }

    public OnRequestFinishedDelegate? Callback { get; set; }

    public OnHeadersReceivedDelegate? OnHeadersReceived { get; set; }

    public OnStreamingDataDelegate? OnStreamingData { get; set; }

    public OnDownloadProgressDelegate? OnDownloadProgress { get; set; }

    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// How long the server may stay silent once connected; a download that keeps delivering never runs into it,
    /// however long it takes. Zero for no limit.
    /// </summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(60);

    public bool UseStreaming { get; set; }

    public int StreamFragmentSize { get; set; } = 4096;

    public int MaxFragmentQueueLength { get; set; } = 10;

    /// <summary>Extra attempts for an idempotent request whose connection failed before any answer.</summary>
    public int MaxRetries { get; set; } = 1;

    public bool DisableRetry { get; set; }

    public bool IsKeepAlive { get; set; } = true;

    public bool DisableCache { get; set; }

    public byte[]? RawData { get; set; }

    /// <summary>Bytes received so far and the announced length (-1 while unknown); main thread.</summary>
    public long Downloaded { get; private set; }

    public long DownloadLength { get; private set; } = -1;

    public bool IsDone => State >= HttpRequestState.Finished;

    /// <summary>What the transport has read off the network, ahead of what the main thread was handed.</summary>
    internal long TransportReceived => transfer?.Received ?? 0;

    public void AddHeader(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException($"{Url}: a header needs a name", nameof(name));
        headers.Add(new(name, value ?? ""));
    }

    public void SetHeader(string name, string value)
    {
        RemoveHeader(name);
        AddHeader(name, value);
    }

    public void RemoveHeader(string name) =>
        headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));

    public string? GetFirstHeaderValue(string name) =>
        headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>Asks for the bytes from <paramref name="firstBytePos"/> to the end ("bytes=N-").</summary>
    public void SetRangeHeader(long firstBytePos) =>
        SetHeader("Range", "bytes=" + firstBytePos.ToString(CultureInfo.InvariantCulture) + "-");

    public void SetRangeHeader(long firstBytePos, long lastBytePos) =>
        SetHeader("Range", "bytes=" + firstBytePos.ToString(CultureInfo.InvariantCulture) + "-" + lastBytePos.ToString(CultureInfo.InvariantCulture));

    /// <summary>Starts the request (main thread). A bad address ends it at once in the Error state.</summary>
    public StreamingHttpRequest Send()
    {
        if (State != HttpRequestState.Initial)
            throw new InvalidOperationException($"{Url}: a request is sent only once");
        State = HttpRequestState.Queued;
        var address = WebAddress.Parse(Url);
        if (address.Problem != null)
        {
            End(HttpRequestState.Error, new ArgumentException(address.Problem));
            return this;
        }
        transfer = new WebTransfer
        {
            Url = Url,
            Address = address.Network,
            LocalPath = address.LocalPath,
            Method = MethodType.ToString().ToUpperInvariant(),
            Headers = headers.ToList(),
            Body = RawData,
            // A body goes with the type its caller set, or with none: callers decide which headers a request carries.
            ContentType = RawData == null ? null : GetFirstHeaderValue("Content-Type"),
            ConnectTimeout = ConnectTimeout,
            NoDataTimeout = Timeout,
            ChunkSize = Math.Max(1, StreamFragmentSize),
            FillChunks = true,
            MaxQueuedChunks = Math.Max(1, MaxFragmentQueueLength),
            CollectBody = !UseStreaming,
            MaxKeptBytes = MemoryBodyLimit.Current,
            MaxRetries = DisableRetry ? 0 : Math.Max(0, MaxRetries),
            KeepAlive = IsKeepAlive,
            NoCache = DisableCache,
        };
        transfer.Start(Runtime.Current, new Listener(this));
        return this;
    }

    /// <summary>Stops a running request; it ends at once in the Aborted state and its callback hears so.</summary>
    public void Abort()
    {
        if (!IsDone)
            transfer?.Abort();
    }

    /// <summary>Detaches every callback and aborts a request that is still running.</summary>
    public void Dispose()
    {
        Callback = null;
        OnHeadersReceived = null;
        OnStreamingData = null;
        OnDownloadProgress = null;
        Abort();
    }

    private void End(HttpRequestState final, Exception? failure)
    {
        State = final;
        Exception = failure;
        Invoke(Callback, this, Response);
    }

    private static void Invoke(OnRequestFinishedDelegate? callback, StreamingHttpRequest request, StreamingHttpResponse? response)
    {
        try
        {
            callback?.Invoke(request, response);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
