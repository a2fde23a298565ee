using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>The coded outcome of the facade's general HTTP request: the status of any answer, -1 to -4 without one.</summary>
internal static class FacadeHttpResult
{
    public static (int Code, string State) Of(StreamingHttpRequest request) => request.State switch
    {
        HttpRequestState.Finished => (request.Response?.StatusCode ?? 0, "request_success"),
        HttpRequestState.Error => (-1, "request_error: " + (request.Exception is { } e ? e.Message + "\n" + e.StackTrace : "No Exception")),
        HttpRequestState.Aborted => (-2, "request_aborted"),
        HttpRequestState.ConnectionTimedOut => (-3, "connection_timed_out"),
        HttpRequestState.TimedOut => (-4, "processing_request_timed_out!"),
        _ => (0, "unknown"),
    };
}
