namespace QuartzHaven.Engine;

/// <summary>
/// The one redirect rule of both HTTP stacks, the engine's requests and the host's client calls: a chain that one
/// follows the other follows too, and one that one refuses the other refuses in the same words.
/// </summary>
public static class HttpRedirect
{
    /// <summary>Redirects followed before a request ends failed.</summary>
    public const int Limit = 10;

    /// <summary>
    /// Where a redirect answer sends the request next, or null for an answer that is the result itself. A redirect
    /// that may not be followed throws <see cref="IOException"/>: handing its empty answer on as the result would
    /// report a failure as success.
    /// </summary>
    public static Uri? Target(Uri from, HttpResponseMessage response)
    {
        var status = (int)response.StatusCode;
        var location = response.Headers.Location;
        // A 300 may leave the choice to the reader; without a Location it is an answer like any other.
        if (status is not (300 or 301 or 302 or 303 or 307 or 308) || (status == 300 && location == null))
            return null;
        if (location == null)
        {
            var given = response.Headers.NonValidated.TryGetValues("Location", out var raw) ? raw.ToString() : null;
            throw new IOException(string.IsNullOrWhiteSpace(given)
                ? $"the {status} redirect is not followed: it names no Location"
                : $"the {status} redirect is not followed: its Location '{given}' is no address");
        }
        var target = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
            throw new IOException($"the redirect to {target} is not followed: it is no http or https address");
        if (from.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
            throw new IOException($"the redirect to {target} is not followed: it leaves https for plain http");
        return target;
    }

    /// <summary>
    /// Whether the next hop is a GET without the body, as browsers do: 303 turns anything but GET and HEAD into
    /// one, and 300 to 302 turn a POST into one. 307 and 308 repeat the request as it was.
    /// </summary>
    public static bool TurnsIntoGet(int status, string method) =>
        status == 303 ? method is not ("GET" or "HEAD") : status <= 302 && method == "POST";

    /// <summary>Why a request that met one redirect more than <see cref="Limit"/> ended.</summary>
    public static string TooMany(Uri next) => $"more than {Limit} redirects; the last one pointed to {next}";
}
