using System.Net.Http.Headers;
using System.Text;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>The two ways a remote-log envelope is posted.</summary>
internal static class RecordPost
{
    private static readonly HttpClient client = new();

    internal sealed class Post : IWaitable
    {
        public bool IsDone { get; set; }
        public bool ConnectionError { get; set; }
        public bool Succeeded { get; set; }
        public int StatusCode { get; set; }
    }

    public static Post Engine(string url, string body, int timeoutSeconds)
    {
        var post = new Post();
        var main = Runtime.Current.MainThread;
        _ = Send(url, body, timeoutSeconds).ContinueWith(t => main.Post(() =>
        {
            if (t.IsCompletedSuccessfully)
            {
                post.StatusCode = t.Result;
                post.Succeeded = t.Result is >= 200 and < 300;
            }
            else
            {
                post.ConnectionError = true;
            }
            post.IsDone = true;
        }), TaskScheduler.Default);
        return post;
    }

    public static void Streaming(string url, string body, Action<int, string> done)
    {
        var main = Runtime.Current.MainThread;
        _ = Send(url, body, 5).ContinueWith(t => main.Post(() =>
        {
            if (t.IsCompletedSuccessfully)
                done(t.Result, "request_success");
            else if (t.Exception?.InnerException is TaskCanceledException)
                done(-3, "connection_timed_out");
            else
                done(-1, "request_error: " + (t.Exception?.InnerException?.ToString() ?? "No Exception"));
        }), TaskScheduler.Default);
    }

    private static async Task<int> Send(string url, string body, int timeoutSeconds)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds > 0 ? timeoutSeconds : 100));
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var response = await client.PostAsync(url, content, cts.Token).ConfigureAwait(false);
        return (int)response.StatusCode;
    }
}
