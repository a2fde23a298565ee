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
    public int MaxRedirects { get; init; } = 10;

    private Hop FirstHop() => new(Address!, Method, Body, false);

    /// <summary>
    /// The hop a redirect answer points to, or null for an answer to deliver. A redirect that may not be
    /// followed ends the transfer: handing its empty answer on as the result would report a failure as success.
    /// </summary>
    private static Hop? NextHop(Hop hop, HttpResponseMessage response)
    {
        var status = (int)response.StatusCode;
        if (status is not (300 or 301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location)
            return null;
        var target = location.IsAbsoluteUri ? location : new Uri(hop.Address, location);
        if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
            throw new IOException($"the redirect to {target} is not followed: it is no http or https address");
        if (hop.Address.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
            throw new IOException($"the redirect to {target} is not followed: it leaves https for plain http");
        // As browsers do: 303 turns anything but GET and HEAD into a GET, and 300 to 302 turn a POST into one;
        // the body stays behind. 307 and 308 repeat the request as it was.
        var toGet = status == 303 ? hop.Method is not ("GET" or "HEAD") : status <= 302 && hop.Method == "POST";
        return toGet ? new Hop(target, "GET", null, true) : hop with { Address = target, Redirected = true };
    }

    /// <summary>
    /// Headers a redirected hop leaves out: credentials, which were given for the first address only, and the
    /// body's own headers once a redirect has turned the request into a GET.
    /// </summary>
    private bool IsRedirectCut(Hop hop, string header, bool contentHeader) =>
        hop.Redirected && (string.Equals(header, "Authorization", StringComparison.OrdinalIgnoreCase) || (contentHeader && hop.Method != Method));
}
