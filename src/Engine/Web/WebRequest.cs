namespace QuartzHaven.Engine;

/// <summary>
/// The engine's web request: one HTTP(S) exchange, or the read of a local "file://" or "jar:file://" address,
/// polled frame by frame. Everything a caller reads here changes on the main thread only, at the start of a
/// frame, so a routine that yields the operation sees a consistent request when it resumes.
/// </summary>
public sealed partial class WebRequest : IDisposable, ITransferListener
{
    private readonly List<KeyValuePair<string, string>> requestHeaders = new();
    private Dictionary<string, List<string>>? responseHeaders;
    private string responseReason = "";
    private WebTransfer? transfer;
    private WebRequestOperation? operation;
    private long expectedBytes = -1;
    private bool disposed;

    public WebRequest()
    {
    }

    public WebRequest(string url)
        : this(url, "GET")
    {
    }

    public WebRequest(string url, string method)
    {
        this.url = url;
        this.method = method;
    }

    public WebRequest(string url, string method, DownloadHandler? downloadHandler, UploadHandler? uploadHandler)
        : this(url, method)
    {
        this.downloadHandler = downloadHandler;
        this.uploadHandler = uploadHandler;
    }

    public string url { get; set; } = "";

    public string method { get; set; } = "GET";

    /// <summary>Seconds the whole request may take; 0 for no limit.</summary>
    public int timeout { get; set; }

    public DownloadHandler? downloadHandler { get; set; }

    public UploadHandler? uploadHandler { get; set; }

    public bool disposeDownloadHandlerOnDispose { get; set; } = true;

    public bool disposeUploadHandlerOnDispose { get; set; } = true;

    public long responseCode { get; private set; }

    /// <summary>Why the request failed, naming its address; null while it runs and after a success.</summary>
    public string? error { get; private set; }

    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    public bool isDone { get; private set; }

    public ulong downloadedBytes { get; private set; }

    public ulong uploadedBytes { get; private set; }

    /// <summary>0 to 1 by the announced length; 0 while the length is unknown, 1 once done.</summary>
    public float downloadProgress => isDone ? 1 : expectedBytes > 0 ? Math.Min(1f, (float)downloadedBytes / expectedBytes) : 0;

    public float uploadProgress { get; private set; }

    public void SetRequestHeader(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException($"{url}: a request header needs a name", nameof(name));
        if (transfer != null)
            throw new InvalidOperationException($"{url}: headers cannot change once the request is sent");
        requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        requestHeaders.Add(new(name, value ?? ""));
    }

    public string? GetRequestHeader(string name) =>
        requestHeaders.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public string? GetResponseHeader(string name) =>
        responseHeaders != null && responseHeaders.TryGetValue(name, out var values) ? string.Join(", ", values) : null;

    /// <summary>Starts the request. An address that cannot be used ends it at once as a connection error.</summary>
    public WebRequestOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (operation != null)
            throw new InvalidOperationException($"{url}: a web request is sent only once");
        operation = new WebRequestOperation(this);
        var address = WebAddress.Parse(url);
        if (address.Problem != null)
        {
            Finish(WebRequestResult.ConnectionError, address.Problem);
            return operation;
        }
        if (downloadHandler != null)
        {
            downloadHandler.SourceUrl = url;
            downloadHandler.MemoryLimit = MemoryBodyLimit.Current;
        }
        var body = uploadHandler?.data;
        transfer = new WebTransfer
        {
            Url = url,
            Address = address.Network,
            LocalPath = address.LocalPath,
            Method = string.IsNullOrEmpty(method) ? "GET" : method.ToUpperInvariant(),
            Headers = requestHeaders.ToList(),
            Body = body,
            ContentType = body == null ? null : GetRequestHeader("Content-Type") ?? uploadHandler!.contentType ?? "application/octet-stream",
            TotalTimeout = TimeSpan.FromSeconds(Math.Max(0, timeout)),
            ConnectTimeout = TimeSpan.FromSeconds(timeout > 0 ? timeout : 30),
            ChunkSize = downloadHandler?.ChunkSize ?? DownloadHandler.DefaultChunkSize,
        };
        transfer.Start(Runtime.Current, this);
        return operation;
    }

    /// <summary>Stops a running request; it ends at once as a connection error.</summary>
    public void Abort() => transfer?.Abort();

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!isDone)
            transfer?.Abort();
        if (disposeDownloadHandlerOnDispose)
            downloadHandler?.Dispose();
        if (disposeUploadHandlerOnDispose)
            uploadHandler?.Dispose();
    }

    private void Finish(WebRequestResult outcome, string? text)
    {
        result = outcome;
        error = text;
        isDone = true;
    }
}
