/*
 * Runs StreamingHttpRequest against a loopback server that can cut, stall, reset or redirect its
 * answers. A test sets up a route, configures a request, then steps the engine until the request
 * is done, since its callbacks are expected on the main thread during those frames. The callbacks
 * go through Note into one list, which shows both their order and that the finish is reported only
 * once. Being done covers failure too, so each test checks the end state itself.
 */
using System.Text;

namespace QuartzHaven.Engine.Tests;

public sealed class StreamingHttpRequestTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    private readonly Runtime engine = TestEngine.Start();
    private readonly List<string> calls = new();
    /// <summary>
    /// Combined with &amp;=, so a single callback on another thread leaves it false for the rest of
    /// the test.
    /// </summary>
    private bool allOnMainThread = true;

    public void Dispose()
    {
        engine.Dispose();
        server.Dispose();
    }

    private void Note(string call)
    {
        calls.Add(call);
        allOnMainThread &= Runtime.Current.IsMainThread;
    }

    /// <summary>
    /// The end state becomes part of the noted text, so comparing the list also checks how the
    /// request ended.
    /// </summary>
    private StreamingHttpRequest Request(string url, HttpMethods method = HttpMethods.Get) =>
        new(url, method, (r, _) => Note("finished " + r.State));

    private StreamingHttpRequest Run(StreamingHttpRequest request)
    {
        request.Send();
        // The default of 4000 frames at 60 per second allows about 67 seconds of real time.
        Assert.True(Frames.StepUntil(engine, () => request.IsDone), $"{request.Url} never finished");
        return request;
    }

    /// <summary>
    /// A start of -1 sends no range header. In the third case the server answers a range request
    /// with 200 and the whole file, so the data must begin at offset 0 and the response must report
    /// no range.
    /// </summary>
    [Theory]
    [InlineData(-1, false, 200, 0)]
    [InlineData(1000, false, 206, 1000)]
    [InlineData(1000, true, 200, 0)]
    public void Downloads_whole_or_by_range_and_reports_what_the_server_sent(long from, bool ignoreRange, int status, int offset)
    {
        var file = LoopbackHttpServer.Pattern(40_000);
        server.Serve("/f", new ServedRoute { Body = file, IgnoreRange = ignoreRange });
        var request = Request(server.Url("/f"));
        if (from >= 0)
            request.SetRangeHeader(from);
        Run(request);

        Assert.Equal(HttpRequestState.Finished, request.State);
        var response = request.Response!;
        Assert.Equal(status, response.StatusCode);
        Assert.True(response.IsSuccess);
        Assert.Equal(file[offset..], response.Data);
        var range = response.GetRange();
        Assert.Equal(status == 206, range != null);
        // The last position is inclusive: bytes 1000 to 39,999 of 40,000 are 39,000 bytes.
        if (range != null)
            Assert.Equal((1000L, 39_999L, 40_000L), (range.FirstBytePos, range.LastBytePos, range.ContentLength));
        Assert.Equal(["finished Finished"], calls);
        Assert.True(allOnMainThread);
    }

    [Fact]
    public void A_range_past_the_end_finishes_with_416_and_a_star_range()
    {
        server.Serve("/f", LoopbackHttpServer.Pattern(100));
        var request = Run(Request(server.Url("/f")).Also(r => r.SetRangeHeader(100)));
        Assert.Equal(HttpRequestState.Finished, request.State);
        Assert.Equal(416, request.Response!.StatusCode);
        Assert.False(request.Response.IsSuccess);
        Assert.False(request.Response.GetRange()!.IsValid);
    }

    // 3000 is no power of two: the shared pool hands out longer arrays, yet fragments keep the size asked for.
    [Theory]
    [InlineData(4096)]
    [InlineData(3000)]
    public void Streaming_fragments_arrive_whole_and_in_order_and_reading_waits_for_the_main_thread(int fragment)
    {
        var file = LoopbackHttpServer.Pattern(4 * 1024 * 1024 + 123);
        server.Serve("/big", file);
        var received = new MemoryStream();
        var sizes = new List<int>();
        var request = Request(server.Url("/big"));
        request.UseStreaming = true;
        request.StreamFragmentSize = fragment;
        request.MaxFragmentQueueLength = 2;
        request.OnHeadersReceived = (_, r) => Note("headers " + r.StatusCode);
        // The array can be longer than the fragment, so only the first length bytes are data.
        request.OnStreamingData = (_, _, data, length) =>
        {
            allOnMainThread &= Runtime.Current.IsMainThread;
            received.Write(data, 0, length);
            sizes.Add(length);
            return true;
        };
        // Sent without Run, because the test has to stop stepping in the middle of the download.
        request.Send();
        Assert.True(Frames.StepUntil(engine, () => received.Length > 0));

        // With no frames to take fragments, the client may hold only the queued ones and the one it is filling.
        Thread.Sleep(300);
        // Two queued fragments and one being filled make three: at most 12,288 bytes for a
        // fragment of 4096, out of some 4 MB. A client that read on without waiting would go far
        // beyond that.
        Assert.InRange(request.TransportReceived - received.Length, 0, 3 * fragment);

        Assert.True(Frames.StepUntil(engine, () => request.IsDone, 20_000));
        Assert.Equal(HttpRequestState.Finished, request.State);
        Assert.Equal(file, received.ToArray());
        // Only the last fragment may be short: 4,194,427 bytes leave 123 over with fragments of
        // 4096 and 427 with 3000.
        Assert.All(sizes.SkipLast(1), s => Assert.Equal(fragment, s));
        // Data handed to the streaming callback is not collected in the response as well.
        Assert.Empty(request.Response!.Data);
        Assert.Equal(["headers 200", "finished Finished"], calls);
        Assert.True(allOnMainThread);
    }

    [Fact]
    public void Time_outs_end_in_their_own_states_and_name_the_address()
    {
        using var silent = new SilentPort();
        // The head and 100 bytes do arrive, so this request gets past connecting and only the
        // no-data limit can end it.
        server.Serve("/stall", new ServedRoute { Body = LoopbackHttpServer.Pattern(1000), StallAfter = 100 });

        var connect = Request(silent.Url("/x"));
        connect.ConnectTimeout = TimeSpan.FromSeconds(0.5);
        Run(connect);
        Assert.Equal(HttpRequestState.ConnectionTimedOut, connect.State);
        Assert.Contains($"127.0.0.1:{silent.Port}", connect.Exception!.Message);
        // No connection was made, so there is no response to look at.
        Assert.Null(connect.Response);

        var quiet = Request(server.Url("/stall"));
        quiet.Timeout = TimeSpan.FromSeconds(0.5);
        Run(quiet);
        Assert.Equal(HttpRequestState.TimedOut, quiet.State);
        Assert.Contains(server.Url("/stall"), quiet.Exception!.Message);
        Assert.True(allOnMainThread);
    }

    [Fact]
    public void A_slow_but_steady_download_outlives_the_no_data_timeout()
    {
        // Three seconds in all against a one-second limit, with ten times the gap between pieces in hand, so
        // that a busy machine's late piece is not taken for silence.
        var file = LoopbackHttpServer.Pattern(6000);
        server.Serve("/slow", new ServedRoute { Body = file, PieceSize = 200, PieceDelay = TimeSpan.FromMilliseconds(100) });
        var request = Request(server.Url("/slow"));
        // The 6000 bytes go out as 30 pieces. A limit counted from the start would end the request
        // after about ten of them, so the count must begin again with each piece.
        request.Timeout = TimeSpan.FromSeconds(1);
        Run(request);
        Assert.Equal(HttpRequestState.Finished, request.State);
        Assert.Equal(file, request.Response!.Data);
    }

    [Fact]
    public void A_reset_connection_is_retried_for_idempotent_requests_only()
    {
        // The server counts resets per path, so each case has its own address and its own single
        // reset. A second attempt here would succeed, so the error proves that DisableRetry was
        // obeyed.
        server.Serve("/once", new ServedRoute { ResetFirst = 1 });
        var single = Run(Request(server.Url("/once")).Also(r => r.DisableRetry = true));
        Assert.Equal(HttpRequestState.Error, single.State);
        Assert.Contains(server.Url("/once"), single.Exception!.Message);

        server.Serve("/post", new ServedRoute { ResetFirst = 1 });
        // A POST is not repeated by default, because the server may have acted on the first one
        // before the connection broke.
        var post = Run(Request(server.Url("/post"), HttpMethods.Post).Also(r => r.RawData = [1]));
        Assert.Equal(HttpRequestState.Error, post.State);

        server.Serve("/flaky", new ServedRoute { Body = Encoding.UTF8.GetBytes("second time"), ResetFirst = 1 });
        var retried = Run(Request(server.Url("/flaky")));
        Assert.Equal(HttpRequestState.Finished, retried.State);
        Assert.Equal("second time", retried.Response!.DataAsText);
    }

    [Fact]
    public void A_resumed_download_follows_redirects_to_new_connections_with_its_range_and_a_loop_ends_in_error()
    {
        var file = LoopbackHttpServer.Pattern(30_000);
        server.Serve("/f", file);
        // Each hop closes its connection and the first also changes the host name, so the client
        // must connect anew and send the range again. The server applies ranges only to 200
        // routes, so the 206 can come only from /f, the end of the chain.
        server.Serve("/cdn", ServedRoute.Redirect(server.Url("/edge", "localhost"), close: true));
        server.Serve("/edge", ServedRoute.Redirect(server.Url("/f"), 307, close: true));
        var resumed = Run(Request(server.Url("/cdn")).Also(r => r.SetRangeHeader(1000)));
        Assert.Equal(HttpRequestState.Finished, resumed.State);
        Assert.Equal(206, resumed.Response!.StatusCode);
        Assert.Equal(file[1000..], resumed.Response.Data);

        // The relative address leads back to the same route, so only the client's own limit on
        // redirects can end this.
        server.Serve("/loop", ServedRoute.Redirect("/loop"));
        var loop = Run(Request(server.Url("/loop")));
        Assert.Equal(HttpRequestState.Error, loop.State);
        Assert.Contains(server.Url("/loop"), loop.Exception!.Message);
        Assert.Contains("redirects", loop.Exception.Message);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("http://qh-no-such-host.invalid/a")]
    [InlineData("no address at all")]
    public void Unreachable_or_bad_addresses_end_in_error_naming_the_address(string url)
    {
        // A free port is known only at run time, so the word stands in the test data until the
        // real address is built.
        if (url == "refused")
            url = $"http://127.0.0.1:{ClosedPort.Find()}/a";
        // Even text that is no address must get through the constructor and Send without throwing;
        // the failure arrives through the state and the callback.
        var request = Run(Request(url));
        Assert.Equal(HttpRequestState.Error, request.State);
        Assert.Contains(url, request.Exception!.Message);
        Assert.Equal(["finished Error"], calls);
    }

    [Fact]
    public void Post_sends_body_headers_and_connection_flags()
    {
        server.Serve("/log", Encoding.UTF8.GetBytes("ok"));
        var request = Request(server.Url("/log"), HttpMethods.Post);
        request.IsKeepAlive = false;
        request.DisableCache = true;
        request.AddHeader("Content-Type", "application/json");
        request.RawData = Encoding.UTF8.GetBytes("{}");
        Run(request);
        Assert.Equal("ok", request.Response!.DataAsText);
        // Single also proves that the POST reached the server just once.
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", "{}", "application/json"), (seen.Method, Encoding.UTF8.GetString(seen.Body), seen.Headers["Content-Type"]));
        Assert.Equal("close", seen.Headers["Connection"]);
        Assert.Contains("no-cache", seen.Headers["Cache-Control"]);
    }

    [Fact]
    public void Abort_reports_aborted_once_and_dispose_reports_nothing()
    {
        server.Serve("/stall", new ServedRoute { Stall = true });
        var aborted = Request(server.Url("/stall")).Send();
        // Two frames let the request get under way, so that the abort meets a running request.
        engine.StepFrames(2);
        aborted.Abort();
        // The state is read with no frame in between, so Abort must set it before returning.
        Assert.Equal(HttpRequestState.Aborted, aborted.State);
        var disposed = Request(server.Url("/stall")).Send();
        engine.StepFrames(2);
        disposed.Dispose();
        // Further frames give a late callback the chance to show itself. The one entry expected is
        // from the aborted request, so disposing must add none.
        engine.StepFrames(5);
        Assert.Equal(["finished Aborted"], calls);
    }

    [Fact]
    public void File_addresses_are_read_like_downloads()
    {
        var path = Path.Combine(engine.Paths.TemporaryCachePath, "local.bin");
        File.WriteAllBytes(path, LoopbackHttpServer.Pattern(5000));
        // The path is absolute, so it follows the prefix directly, and the file's bytes must come
        // back with no server involved.
        var request = Run(Request("jar:file://" + path));
        Assert.Equal(HttpRequestState.Finished, request.State);
        Assert.Equal(LoopbackHttpServer.Pattern(5000), request.Response!.Data);
    }
}

internal static class RequestSetup
{
    /// <summary>
    /// Runs the setup on the value and returns that value, so a request can be configured inside
    /// the expression that passes it to Run, before it is sent. This suits reference types; for a
    /// struct the setup would change only a copy.
    /// </summary>
    public static T Also<T>(this T value, Action<T> setup)
    {
        setup(value);
        return value;
    }
}
