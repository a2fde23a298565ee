using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Engine;

/// <summary>
/// The one HTTP transport of an engine. Both request kinds, the polled web request and the streaming client,
/// send through this single connection pool, so keep-alive, time-outs and certificate checks behave the same
/// for both. Certificates are always checked by the platform; nothing here overrides that.
/// </summary>
internal sealed class WebTransport : IDisposable
{
    private static readonly EngineSlot<WebTransport> slot = new(() => new WebTransport());

    /// <summary>Carries a request's connect time-out and its transfer into the connect step.</summary>
    internal static readonly HttpRequestOptionsKey<WebTransfer> TransferKey = new("QuartzHaven.Transfer");

    private WebTransport()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = ConnectAsync,
            // Each transfer follows its redirects itself, so that every hop gets a connect allowance of its own.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        };
        Client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public HttpClient Client { get; }

    public static WebTransport Of(Runtime runtime) => slot.Of(runtime);

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        context.InitialRequestMessage.Options.TryGetValue(TransferKey, out var transfer);
        var timeout = transfer?.ConnectTimeout ?? TimeSpan.FromSeconds(30);
        // The pool replays a request whose connection dropped before any answer; counting connects here keeps
        // those replays within the hop's own retry allowance.
        if (transfer != null && !transfer.TryCountConnect())
            throw new IOException($"the connection to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} dropped before any answer and no retry is left");
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
        if (timeout > TimeSpan.Zero)
            limit.CancelAfter(timeout);
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new ConnectTimeoutException(context.DnsEndPoint, timeout);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        transfer?.OnConnected();
        return new NetworkStream(socket, ownsSocket: true);
    }

    public void Dispose() => Client.Dispose();
}

/// <summary>The connect step gave up waiting for the server to accept.</summary>
internal sealed class ConnectTimeoutException(DnsEndPoint endPoint, TimeSpan timeout)
    : TimeoutException($"no connection to {endPoint.Host}:{endPoint.Port} within {timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
