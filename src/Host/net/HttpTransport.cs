using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The one HTTP transport behind both script HTTP stacks: the client calls and the frame-polled requests share
/// its connection pool. One per engine, closed with it.
/// </summary>
internal sealed class HttpTransport : IDisposable
{
    private static readonly EngineSlot<HttpTransport> current = new(() => new HttpTransport());

    private readonly SocketsHttpHandler handler = new() { PooledConnectionLifetime = TimeSpan.FromMinutes(2) };

    public static HttpTransport Current => current.Value;

    /// <summary>A client of its own for one call; disposing it leaves the shared transport open.</summary>
    public HttpClient NewClient() => new(handler, disposeHandler: false);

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
                reply.Finish(0, [], new Dictionary<string, string>(), e.Message);
            }
        }
    }

    public void Dispose() => handler.Dispose();
}
