using System.Collections.Concurrent;
using System.Net.Http.Headers;

namespace QuartzHaven.Engine;

/// <summary>
/// One request on the shared transport. Its network work runs on pool threads; everything it reports reaches
/// its listener on the main thread, in order. Body chunks wait in a bounded queue: while that queue is full
/// the transfer stops reading, so a slow main thread slows the download instead of filling memory. Chunks come
/// from the process's shared array pool and go back to it once delivered: an update of a hundred files then
/// reuses the same few chunks instead of leaving a hundred files' worth of large arrays to the collector.
/// </summary>
internal sealed partial class WebTransfer
{
    private enum EventKind
    {
        Started,
        Head,
        Chunk,
        Progress,
        End,
    }

    private readonly record struct TransferEvent(EventKind Kind, byte[]? Buffer = null, int Length = 0, TransferHead? Head = null,
        TransferOutcome Outcome = default, Exception? Error = null);

    private readonly ConcurrentQueue<TransferEvent> events = new();
    private readonly CancellationTokenSource abort = new();
    private readonly CancellationTokenSource overall = new();
    private readonly MainThreadWork drain;
    private CancellationTokenSource? limit;
    private SemaphoreSlim? queueSlots;
    private ITransferListener? listener;
    private Runtime? runtime;
    private int connects;
    private int progressPosted;
    private long received;
    private long expected = -1;
    private volatile bool aborted;
    private volatile bool refused;
    private bool ended;

    public WebTransfer() => drain = new MainThreadWork(Drain);

    public required string Url { get; init; }

    /// <summary>The parsed network address; null for a local file.</summary>
    public Uri? Address { get; init; }

    /// <summary>The file read for a "file://" or "jar:file://" address.</summary>
    public string? LocalPath { get; init; }

    public string Method { get; init; } = "GET";

    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    public byte[]? Body { get; init; }

    public string? ContentType { get; init; }

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Longest wait for the next byte of the response; zero for no limit.</summary>
    public TimeSpan NoDataTimeout { get; init; }

    /// <summary>Longest time for the whole request; zero for no limit.</summary>
    public TimeSpan TotalTimeout { get; init; }

    public int ChunkSize { get; init; } = 64 * 1024;

    /// <summary>Fill every chunk to <see cref="ChunkSize"/> before handing it over (the last one excepted).</summary>
    public bool FillChunks { get; init; }

    public int MaxQueuedChunks { get; init; } = 4;

    /// <summary>Keep the body in memory here instead of handing chunks to the listener.</summary>
    public bool CollectBody { get; init; }

    /// <summary>The most a collected body may hold; past it the transfer ends failed.</summary>
    public long MaxKeptBytes { get; init; } = BuildSettings.DefaultMaxBodyBytes;

    public int MaxRetries { get; init; }

    public bool KeepAlive { get; init; } = true;

    public bool NoCache { get; init; }

    public void Start(Runtime engine, ITransferListener receiver)
    {
        runtime = engine;
        listener = receiver;
        queueSlots = new SemaphoreSlim(Math.Max(1, MaxQueuedChunks));
        limit = CancellationTokenSource.CreateLinkedTokenSource(abort.Token, overall.Token);
        if (TotalTimeout > TimeSpan.Zero)
            overall.CancelAfter(TotalTimeout);
        _ = Task.Run(RunAsync);
    }

    /// <summary>Ends the transfer at once (main thread); the listener hears the abort before this returns.</summary>
    public void Abort()
    {
        if (ended)
            return;
        ended = true;
        aborted = true;
        abort.Cancel();
        listener?.OnEnd(TransferOutcome.Aborted, null, null);
    }

    /// <summary>The bytes read from the network so far; the transport's own count, safe from any thread.</summary>
    public long Received => Interlocked.Read(ref received);

    internal void OnConnected()
    {
        // The connect step had its own limit; from here on only the wait for data counts.
        if (NoDataTimeout > TimeSpan.Zero)
            TryArm(NoDataTimeout);
    }

    private async Task RunAsync()
    {
        Enqueue(new TransferEvent(EventKind.Started));
        TransferOutcome outcome;
        Exception? error = null;
        byte[]? body = null;
        try
        {
            body = LocalPath != null ? await ReadFileAsync().ConfigureAwait(false) : await SendAsync().ConfigureAwait(false);
            outcome = TransferOutcome.Completed;
        }
        catch (Exception e)
        {
            (outcome, error) = Classify(e);
        }
        Enqueue(new TransferEvent(EventKind.End, Outcome: outcome, Error: error, Buffer: body));
    }

    private (TransferOutcome, Exception?) Classify(Exception e)
    {
        if (aborted)
            return (TransferOutcome.Aborted, null);
        if (refused)
            return (TransferOutcome.Refused, null);
        if (e is BodyTooLongException)
            return (TransferOutcome.Failed, e);
        for (var inner = e; inner != null; inner = inner.InnerException)
        {
            if (inner is ConnectTimeoutException)
                return (TransferOutcome.ConnectTimedOut, new TimeoutException($"{Url}: {inner.Message}", e));
        }
        if (e is OperationCanceledException)
        {
            var what = overall.IsCancellationRequested
                ? $"{Url}: the request took longer than {Seconds(TotalTimeout)} s"
                : $"{Url}: no data for {Seconds(NoDataTimeout)} s";
            return (TransferOutcome.TimedOut, new TimeoutException(what, e));
        }
        if (e is HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError or HttpRequestError.ConnectionError } h)
            return (TransferOutcome.ConnectFailed, new HttpRequestException(h.HttpRequestError, $"cannot connect to {Url}: {Innermost(e).Message}", e));
        if (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
            return (TransferOutcome.ConnectFailed, new IOException($"cannot read {LocalPath} ({Url}): {e.Message}", e));
        return (TransferOutcome.Failed, new IOException($"{Url}: {Innermost(e).Message}", e));
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException != null)
            e = e.InnerException;
        return e;
    }

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private async Task<byte[]?> SendAsync()
    {
        var client = WebTransport.Of(runtime!).Client;
        var hop = FirstHop();
        var redirects = 0;
        while (true)
        {
            using var message = BuildMessage(hop);
            HttpResponseMessage response;
            try
            {
                // Until the connect step reports in, the wait for the answer may include the connect time.
                Arm(ConnectTimeout + NoDataTimeout, NoDataTimeout > TimeSpan.Zero);
                response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit!.Token).ConfigureAwait(false);
            }
            catch (HttpRequestException e) when (Volatile.Read(ref connects) <= AllowedRetries && IsRetryable(e) && !limit!.IsCancellationRequested)
            {
                continue;
            }
            using (response)
            {
                if (NextHop(hop, response) is { } next)
                {
                    if (++redirects > MaxRedirects)
                        throw new IOException(HttpRedirect.TooMany(next.Address));
                    hop = next;
                    Interlocked.Exchange(ref connects, 0);
                    continue;
                }
                Enqueue(new TransferEvent(EventKind.Head, Head: HeadOf(response)));
                var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
                await using (stream.ConfigureAwait(false))
                    return await ReadBodyAsync(stream, response.Content.Headers.ContentLength).ConfigureAwait(false);
            }
        }
    }

    private int AllowedRetries => IsIdempotent ? MaxRetries : 0;

    /// <summary>Counts a connection attempt; false once the first one and the allowed retries are used up.</summary>
    internal bool TryCountConnect() => Interlocked.Increment(ref connects) <= 1 + AllowedRetries;

    private bool IsIdempotent => Method is "GET" or "HEAD" or "PUT" or "DELETE" or "OPTIONS";

    private static bool IsRetryable(HttpRequestException e) =>
        e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.ResponseEnded
        && !FindsConnectTimeout(e);

    private static bool FindsConnectTimeout(Exception? e)
    {
        for (; e != null; e = e.InnerException)
        {
            if (e is ConnectTimeoutException)
                return true;
        }
        return false;
    }

    private HttpRequestMessage BuildMessage(Hop hop)
    {
        var message = new HttpRequestMessage(new HttpMethod(hop.Method), hop.Address);
        message.Options.Set(WebTransport.TransferKey, this);
        if (hop.Body != null)
        {
            message.Content = new ByteArrayContent(hop.Body);
            if (!string.IsNullOrEmpty(ContentType))
                message.Content.Headers.TryAddWithoutValidation("Content-Type", ContentType);
        }
        foreach (var (name, value) in Headers)
        {
            if (IsRedirectCut(hop, name, contentHeader: false))
                continue;
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            if (IsRedirectCut(hop, name, contentHeader: true))
                continue;
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        if (!KeepAlive)
            message.Headers.ConnectionClose = true;
        if (NoCache)
        {
            message.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
            message.Headers.Pragma.ParseAdd("no-cache");
        }
        return message;
    }

    private static TransferHead HeadOf(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers)
            headers[name] = values.ToList();
        foreach (var (name, values) in response.Content.Headers)
            headers[name] = values.ToList();
        return new TransferHead((int)response.StatusCode, response.ReasonPhrase ?? "", headers, response.Content.Headers.ContentLength);
    }

    private async Task<byte[]?> ReadFileAsync()
    {
        // A pipe or device reports a size of 0 and its open or read may wait for ever; an empty file has
        // nothing to read either, so neither is opened.
        if (new FileInfo(LocalPath!) is { Exists: true, Length: 0 })
        {
            Enqueue(new TransferEvent(EventKind.Head, Head: new TransferHead(200, "OK", new(StringComparer.OrdinalIgnoreCase) { ["Content-Length"] = ["0"] }, 0)));
            return [];
        }
        var file = new FileStream(LocalPath!, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
        await using (file.ConfigureAwait(false))
        {
            var headers = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase)
            {
                ["Content-Length"] = [file.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            };
            Enqueue(new TransferEvent(EventKind.Head, Head: new TransferHead(200, "OK", headers, file.Length)));
            return await ReadBodyAsync(file, file.Length).ConfigureAwait(false);
        }
    }
}
