using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Follows the client calls' redirects by the engine's rule (<see cref="HttpRedirect"/>), in place of the
/// platform client's own: that one follows up to fifty, and to any scheme, so a chain the engine's requests refuse
/// would succeed here, and a redirect to an ftp address would send this request to the ftp port.
/// </summary>
internal sealed class ClientRedirects(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var first = request.RequestUri!.OriginalString;
        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        for (var followed = 0; ; followed++)
        {
            Uri? next;
            try
            {
                next = HttpRedirect.Target(request.RequestUri!, response);
            }
            catch (IOException e)
            {
                response.Dispose();
                throw new HttpRequestException($"{first}: {e.Message}", e);
            }
            if (next == null)
                return response;
            var status = (int)response.StatusCode;
            response.Dispose();
            if (followed == HttpRedirect.Limit)
                throw new HttpRequestException($"{first}: {HttpRedirect.TooMany(next)}");
            request.RequestUri = next;
            // Credentials were given for the first address only.
            request.Headers.Remove("Authorization");
            if (HttpRedirect.TurnsIntoGet(status, request.Method.Method))
            {
                request.Method = HttpMethod.Get;
                request.Content = null;
            }
            response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
    }
}
