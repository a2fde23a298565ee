using System.Text;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>The two ways a remote-log envelope is posted: the engine's web request, or the streaming client.</summary>
internal static class RecordPost
{
    /// <summary>Posts through the engine's web request; the routine that yields the operation reads the outcome from the request.</summary>
    public static WebRequest Engine(string url, string body, int timeoutSeconds)
    {
        var request = new WebRequest(url, "POST", new BufferDownloadHandler(), new RawUploadHandler(Encoding.UTF8.GetBytes(body)))
        {
            timeout = timeoutSeconds,
        };
        request.SetRequestHeader("Content-Type", "application/json");
        request.SendWebRequest();
        return request;
    }

    /// <summary>Posts through the streaming client and reports (status code, status text) as the remote log counts them.</summary>
    public static void Streaming(string url, string body, Action<int, string> done)
    {
        var request = new StreamingHttpRequest(url, HttpMethods.Post, (req, response) =>
        {
            var (code, text) = Outcome(req, response);
            done(code, text);
        })
        {
            IsKeepAlive = true,
            DisableCache = true,
            ConnectTimeout = TimeSpan.FromSeconds(5),
            Timeout = TimeSpan.FromSeconds(5),
            RawData = Encoding.UTF8.GetBytes(body),
        };
        request.SetHeader("Content-Type", "application/json");
        request.Send();
    }

    private static (int Code, string Text) Outcome(StreamingHttpRequest request, StreamingHttpResponse? response) => request.State switch
    {
        HttpRequestState.Finished => (response?.StatusCode ?? 0, "request_success"),
        HttpRequestState.Error => (-1, "request_error: " + (request.Exception is { } e ? e.Message + "\n" + e.StackTrace : "No Exception")),
        HttpRequestState.Aborted => (-2, "request_aborted"),
        HttpRequestState.ConnectionTimedOut => (-3, "connection_timed_out"),
        HttpRequestState.TimedOut => (-4, "processing_request_timed_out!"),
        _ => (0, "default"),
    };
}
