/*
 * Exercises the HTTP client calls against a real listener on 127.0.0.1. TinyHttpServer takes
 * requests one after another on a background loop, records each in Seen, then replies with the
 * status and body its handler returns. Each HTTP test creates the host engine, makes a call and
 * steps frames until the callback has stored a result or the time-out has passed. Callback results
 * are plain locals, so the assertions on them come after the stepping.
 */
using System.Net;
using System.Net.Sockets;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests.Net;

/// <summary>A loopback HTTP server that answers each request with the handler's status and body.</summary>
public sealed class TinyHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Gets the request and its body, already read to the end; a negative status means that no
    /// reply is sent.
    /// </summary>
    private readonly Func<HttpListenerRequest, string, (int Status, string Body)> answer;

    public TinyHttpServer(Func<HttpListenerRequest, string, (int, string)> answer)
    {
        this.answer = answer;
        // The listener prefix needs a definite port number, so a probe socket bound to port 0 lets
        // the system pick one. The probe must stop before the listener starts, because both use
        // the same port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        // Runs on the constructor's thread up to the first await, so the server is already waiting
        // for a request when the constructor returns.
        _ = Serve();
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

    /// <summary>
    /// Filled under a lock in arrival order, and before the reply goes out, so a client that has
    /// its reply can rely on its entry being here. Authorization and Custom are null when the
    /// request lacks that header.
    /// </summary>
    public List<(string Method, string? Authorization, string Body, string? Custom)> Seen { get; } = new();

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception)
            {
                // Closing the listener makes the pending wait throw, and that is how Dispose ends
                // this loop.
                return;
            }
            var body = await new StreamReader(context.Request.InputStream).ReadToEndAsync();
            lock (Seen)
                Seen.Add((context.Request.HttpMethod, context.Request.Headers["Authorization"], body, context.Request.Headers["X-Custom"]));
            var (status, reply) = answer(context.Request, body);
            // The response is left open, so the client keeps waiting while the loop goes on to the
            // next request.
            if (status < 0)
                continue; // never answers
            context.Response.StatusCode = status;
            var bytes = System.Text.Encoding.UTF8.GetBytes(reply);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose() => listener.Close();
}

public sealed class HttpCallTests
{
    /// <summary>
    /// A 200 reply gives code 0 with the body as text, and an error status gives code 1 with a text
    /// made from the status: "NotFound" from HGet, the whole status line from UPost.
    /// </summary>
    public static TheoryData<string, string?, int, string, int, string> ClientCases => new()
    {
        // call, token, server status, server body, expected code, expected text
        { "HPost", "", 200, "{\"ok\":1}", 0, "{\"ok\":1}" },
        { "HPost", "Bearer abc", 200, "yes", 0, "yes" },
        { "HGet", null, 404, "", 1, "NotFound" },
        { "UGet", "", 200, "", 0, "" },
        { "UPost", "tok", 500, "", 1, "HTTP/1.1 500 Internal Server Error" },
    };

    [Theory]
    [MemberData(nameof(ClientCases))]
    public void Each_call_reports_its_code_and_text_on_the_main_thread(string call, string? token, int status, string body, int code, string text)
    {
        using var host = new HostEngine();
        using var server = new TinyHttpServer((_, _) => (status, body));
        (int Code, string Text, bool Main)? got = null;
        // Reads IsMainThread inside the callback, since asking after the wait would only describe
        // the test's own thread.
        HttpCallback callback = (c, t) => got = (c, t, host.Runtime.IsMainThread);
        var http = HttpUtils.Instance;
        var url = server.Url("api");
        switch (call)
        {
            case "HPost": http.HPost(url, "{\"a\":1}", callback, token); break;
            case "HGet": http.HGet(url, callback, token); break;
            case "UPost": http.UPost(url, "{\"a\":1}", callback, token); break;
            case "UGet": http.UGet(url, callback, token); break;
        }
        host.Runtime.Until(() => got != null);
        Assert.Equal((code, true), (got!.Value.Code, got.Value.Main));
        // The engine request's error text names the address after the status line.
        Assert.StartsWith(text, got.Value.Text, StringComparison.Ordinal);
        // Only a failed UGet or UPost may add to the expected text; the 404 from HGet must match
        // "NotFound" exactly.
        if (code != 1 || !call.StartsWith('U'))
            Assert.Equal(text, got.Value.Text);
        var seen = Assert.Single(server.Seen);
        // A null or empty token sends no Authorization header, and any other token arrives
        // unchanged: "tok" stays "tok", with no scheme put in front.
        Assert.Equal(string.IsNullOrEmpty(token) ? null : token, seen.Authorization);
        Assert.Equal(call.EndsWith("Post", StringComparison.Ordinal) ? "{\"a\":1}" : "", seen.Body);
    }

    [Fact]
    public void A_client_call_to_a_closed_port_reports_code_2()
    {
        using var host = new HostEngine();
        (int, string)? got = null;
        // Nothing listens on this port, so no HTTP status ever arrives; code 2 keeps that apart
        // from code 1, an error reply.
        HttpUtils.Instance.HGet($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/", (c, t) => got = (c, t), "");
        host.Runtime.Until(() => got != null);
        Assert.Equal(2, got!.Value.Item1);
    }

    [Fact]
    public void A_simple_post_times_out_on_frame_time_calls_back_null_once_and_removes_its_object()
    {
        using var host = new HostEngine();
        using var server = new TinyHttpServer((_, _) => (-1, ""));
        var calls = new List<HttpReply?>();
        SimpleHttp.HttpPost(server.Url("slow"), null, [1, 2], calls.Add, 2);
        // Seven frames of 0.25 s make 1.75 s of game time, just short of the limit of 2; the next
        // two bring it to 2.25 s and past it.
        host.Runtime.StepFrames(7, 0.25);
        Assert.Empty(calls);
        host.Runtime.StepFrames(2, 0.25);
        Assert.Equal([null], calls);
        Assert.Null(SceneObject.FindAnyOfType<SimpleHttp>());
        // Five more seconds of game time would show a second time-out callback if the request were
        // still being counted.
        host.Runtime.StepFrames(20, 0.25);
        Assert.Single(calls);
    }

    [Fact]
    public void A_simple_get_sends_its_headers_and_a_throwing_callback_is_logged_and_the_object_still_goes()
    {
        using var host = new HostEngine();
        // Replies with the request's method, so the reply text shows which verb was sent.
        using var server = new TinyHttpServer((r, _) => (200, r.HttpMethod));
        var errors = new List<string>();
        LoggerHelper.Instance.RegisterCustomerLoggerError(errors.Add);
        HttpReply? got = null;
        SimpleHttp.HttpGet(server.Url("get"), new() { ["X-Custom"] = "v1" }, null, r => got = r);
        host.Runtime.Until(() => got != null);
        Assert.Equal("GET", got!.text);
        Assert.Equal("v1", server.Seen[0].Custom);

        SimpleHttp.HttpPost(server.Url("post"), null, [65], _ => throw new InvalidOperationException("script bug"));
        // The throwing callback stores nothing, so the logged error is the sign that it has run.
        host.Runtime.Until(() => errors.Count > 0);
        Assert.StartsWith("http complete callback got exception script bug", errors[0]);
        Assert.Equal("POST", server.Seen[1].Method);
        Assert.Null(SceneObject.FindAnyOfType<SimpleHttp>());
    }

    [Fact]
    public void The_address_family_choice_always_answers_the_address_and_ipv4()
    {
        // The host comes back as the name that went in, not as a resolved address, together with
        // the IPv4 family.
        IPv6SupportMidleware.getIPType("game.example", "8080", out var ip, out var family);
        Assert.Equal(("game.example", AddressFamily.InterNetwork), (ip, family));
    }
}
