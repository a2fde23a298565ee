using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>The failure texts that every streaming-client requester reports for a request's final state.</summary>
internal static class StreamingFailure
{
    /// <summary>The text for a request that did not end with a success status; null for one that did or has not ended.</summary>
    public static string? Describe(StreamingHttpRequest request, StreamingHttpResponse? response) => request.State switch
    {
        HttpRequestState.Finished when response is { IsSuccess: true } => null,
        HttpRequestState.Finished => ServerError(response),
        HttpRequestState.Error => "Request Finished with Error! " + (request.Exception is { } e
            ? e.Message + "\n" + e.StackTrace
            : "No Exception"),
        HttpRequestState.Aborted => "Request Aborted!",
        HttpRequestState.ConnectionTimedOut => "Connection Timed Out!",
        HttpRequestState.TimedOut => "Processing the request Timed Out!",
        _ => null,
    };

    public static string ServerError(StreamingHttpResponse? response) => string.Format(
        System.Globalization.CultureInfo.InvariantCulture,
        "Request finished Successfully, but the server sent an error. Status Code: {0}-{1} Message: {2}",
        response?.StatusCode ?? 0, response?.Message ?? "", response is { IsStreamed: false } ? response.DataAsText : "");

    /// <summary>Applies the client options that every requester of the host uses.</summary>
    public static StreamingHttpRequest Prepare(StreamingHttpRequest request)
    {
        request.DisableCache = true;
        request.ConnectTimeout = QuartzHaven.DownloadSettings.Seconds(QuartzHaven.DownloadSettings.ConnectionTimeout);
        request.Timeout = QuartzHaven.DownloadSettings.Seconds(QuartzHaven.DownloadSettings.ScoketTimeout);
        return request;
    }
}
