using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>The failure texts that every streaming-client requester reports for a request's final state.</summary>
internal static class StreamingFailure
{
    /// <summary>
    /// The most of a streamed error answer's body that its failure text keeps: room for what a server says,
    /// not for a whole file sent along with an error status.
    /// </summary>
    public const int StreamedBodyLimit = 4096;

    /// <summary>
    /// The text for a request that did not end with a success status; null for one that did or has not ended.
    /// A streamed answer keeps no body, so its requester passes what it kept of it.
    /// </summary>
    public static string? Describe(StreamingHttpRequest request, StreamingHttpResponse? response, string? streamedBody = null) => request.State switch
    {
        HttpRequestState.Finished when response is { IsSuccess: true } => null,
        HttpRequestState.Finished => ServerError(response, streamedBody),
        HttpRequestState.Error => "Request Finished with Error! " + (request.Exception is { } e
            ? e.Message + "\n" + e.StackTrace
            : "No Exception"),
        HttpRequestState.Aborted => "Request Aborted!",
        HttpRequestState.ConnectionTimedOut => "Connection Timed Out!",
        HttpRequestState.TimedOut => "Processing the request Timed Out!",
        _ => null,
    };

    public static string ServerError(StreamingHttpResponse? response, string? streamedBody = null) => string.Format(
        System.Globalization.CultureInfo.InvariantCulture,
        "Request finished Successfully, but the server sent an error. Status Code: {0}-{1} Message: {2}",
        response?.StatusCode ?? 0, response?.Message ?? "", response is { IsStreamed: false } ? response.DataAsText : streamedBody ?? "");

    /// <summary>Adds a fragment of an error answer's body to <paramref name="kept"/>, up to <see cref="StreamedBodyLimit"/> bytes.</summary>
    public static void KeepStreamedBody(ref MemoryStream? kept, byte[] data, int length)
    {
        kept ??= new MemoryStream();
        var room = StreamedBodyLimit - (int)kept.Length;
        if (room > 0)
            kept.Write(data, 0, Math.Min(room, length));
    }

    /// <summary>The kept body as text, or null when nothing was kept.</summary>
    public static string? StreamedBodyText(MemoryStream? kept)
    {
        if (kept == null)
            return null;
        var bytes = kept.GetBuffer().AsSpan(0, (int)kept.Length);
        var preamble = System.Text.Encoding.UTF8.Preamble;
        return System.Text.Encoding.UTF8.GetString(bytes.StartsWith(preamble) ? bytes[preamble.Length..] : bytes);
    }

    /// <summary>Applies the client options that every requester of the host uses.</summary>
    public static StreamingHttpRequest Prepare(StreamingHttpRequest request)
    {
        request.DisableCache = true;
        request.ConnectTimeout = QuartzHaven.DownloadSettings.Seconds(QuartzHaven.DownloadSettings.ConnectionTimeout);
        request.Timeout = QuartzHaven.DownloadSettings.Seconds(QuartzHaven.DownloadSettings.ScoketTimeout);
        return request;
    }
}
