using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The one HTTP transport behind both script HTTP stacks: the client calls and the frame-polled requests share
/// its connection pool. One per engine, closed with it.
/// </summary>
internal sealed class HttpTransport : IDisposable
{
    private static readonly EngineSlot<HttpTransport> current = new(() => new HttpTransport());

    private readonly HttpMessageHandler handler = new ClientRedirects(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = false,
    });
    private readonly long bodyLimit = Math.Min(MemoryBodyLimit.Current, int.MaxValue);

    public static HttpTransport Current => current.Value;

    /// <summary>How long a client call waits for its whole answer: the platform client's own default.</summary>
    internal TimeSpan ClientTimeout { get; set; } = TimeSpan.FromSeconds(100);

    /// <summary>A client of its own for one call; disposing it leaves the shared transport open.</summary>
    public HttpClient NewClient() => new(handler, disposeHandler: false)
    {
        MaxResponseContentBufferSize = bodyLimit,
        Timeout = ClientTimeout,
    };

    /// <summary>Whether a client call's failure is one that a caller hears of, rather than a fault of the host.</summary>
    public static bool IsTransferFailure(Exception e) =>
        e is HttpRequestException || (e is TaskCanceledException && e.InnerException is TimeoutException);

    /// <summary>The text of a failed client call, naming its address.</summary>
    public string FailureText(Exception e, string url, TimeSpan timeout) => e switch
    {
        HttpRequestException { HttpRequestError: HttpRequestError.ConfigurationLimitExceeded } => MemoryBodyLimit.Exceeded(url, bodyLimit),
        TaskCanceledException { InnerException: TimeoutException } => $"{url}: no whole answer within {timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s",
        _ => WithCause(e, url),
    };

    // The client's own text for a broken body ("Error while copying content to a stream.") names neither the
    // address nor what broke; both follow it.
    private static string WithCause(Exception e, string url)
    {
        var cause = e;
        while (cause.InnerException != null)
            cause = cause.InnerException;
        return cause == e || e.Message.Contains(cause.Message, StringComparison.Ordinal) ? e.Message : $"{e.Message} ({url}: {cause.Message})";
    }

    /// <summary>Starts a request that a routine or component polls frame by frame.</summary>
    public HttpReply Start(HttpRequestMessage request, TimeSpan? timeout = null)
    {
        var reply = new HttpReply();
        _ = Run(reply, request, timeout);
        return reply;
    }

    private async Task Run(HttpReply reply, HttpRequestMessage request, TimeSpan? timeout)
    {
        using var client = NewClient();
        if (timeout is { } t)
            client.Timeout = t;
        using (request)
        {
            try
            {
                using var response = await client.SendAsync(request, reply.Cancellation).ConfigureAwait(false);
                var bytes = await response.Content.ReadAsByteArrayAsync(reply.Cancellation).ConfigureAwait(false);
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
                    headers[name] = string.Join(", ", values);
                var code = (int)response.StatusCode;
                var error = response.IsSuccessStatusCode
                    ? null
                    : $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {response.ReasonPhrase}";
                reply.Finish(code, bytes, headers, error);
            }
            catch (Exception e)
            {
                reply.Finish(0, [], new Dictionary<string, string>(), FailureText(e, request.RequestUri?.OriginalString ?? "", client.Timeout));
            }
        }
    }

    public void Dispose() => handler.Dispose();
}
