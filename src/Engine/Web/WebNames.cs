namespace QuartzHaven.Engine;

internal static class WebNames
{
    /// <summary>The last path segment of an address without its query: what a downloaded asset is called.</summary>
    public static string AssetName(string url)
    {
        var end = url.IndexOfAny(['?', '#']);
        var path = end >= 0 ? url[..end] : url;
        var slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }
}
