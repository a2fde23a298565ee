namespace QuartzHaven.Engine;

/// <summary>
/// What an address given to a request stands for: a network address (http, https) or a local file
/// ("file://" or "jar:file://", the form in which the package folder is reported).
/// </summary>
internal readonly record struct WebAddress(Uri? Network, string? LocalPath, string? Problem)
{
    public static WebAddress Parse(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
            return new(null, null, "the request has no address");
        if (url.StartsWith("jar:file://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            var path = AppPaths.ToFilePath(url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase) ? "jar:file://" + url[11..] : "file://" + url[7..]);
            var query = path.IndexOfAny(['?', '#']);
            if (query >= 0)
                path = path[..query];
            return Path.IsPathRooted(path) ? new(null, path, null) : new(null, null, $"'{url}' does not name a file by its full path");
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return new(null, null, $"'{url}' is not a valid address");
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return new(null, null, $"'{url}' is not an http, https or file address");
        return new(uri, null, null);
    }
}
