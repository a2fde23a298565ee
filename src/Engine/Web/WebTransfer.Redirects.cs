namespace QuartzHaven.Engine;

/// <summary>
/// Following redirects. The transport leaves them to the transfer, which sends each hop as a request of its
/// own: a hop to another host, or one after a "Connection: close", needs a new connection, and that connection
/// is the hop's first, not a retry of the request before it.
/// </summary>
internal sealed partial class WebTransfer
{
    /// <summary>One request of a transfer: the first, or one that a redirect asked for.</summary>
    private sealed record Hop(Uri Address, string Method, byte[]? Body, bool Redirected);

    /// <summary>Redirects followed before the transfer ends failed.</summary>
    public int MaxRedirects { get; init; } = HttpRedirect.Limit;

    private Hop FirstHop() => new(Address!, Method, Body, false);

    /// <summary>The hop a redirect answer points to, or null for an answer to deliver; see <see cref="HttpRedirect"/>.</summary>
    private static Hop? NextHop(Hop hop, HttpResponseMessage response)
    {
        if (HttpRedirect.Target(hop.Address, response) is not { } target)
            return null;
        return HttpRedirect.TurnsIntoGet((int)response.StatusCode, hop.Method)
            ? new Hop(target, "GET", null, true)
            : hop with { Address = target, Redirected = true };
    }

    /// <summary>
    /// Headers a redirected hop leaves out: credentials, which were given for the first address only, and the
    /// body's own headers once a redirect has turned the request into a GET.
    /// </summary>
    private bool IsRedirectCut(Hop hop, string header, bool contentHeader) =>
        hop.Redirected && (string.Equals(header, "Authorization", StringComparison.OrdinalIgnoreCase) || (contentHeader && hop.Method != Method));
}
