/*
 * Exercises SDKManager's requests, posts and downloads, plus the file handler that resumes by byte
 * range. LoopbackHttpServer serves fixed routes and records what it received, while ClosedPort and
 * SilentPort stand for hosts that refuse or never answer. The helpers Request, DownLoadFile and
 * Resume turn a callback into a return value by stepping the host until the callback has run,
 * since answers arrive only while frames advance. Two tests take the same calls through Lua, and
 * the last one checks that an abandoned handler releases its file.
 */
using System.Text;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;

namespace QuartzHaven.Host.Tests;

/// <summary>The facade's HTTP calls and downloads against a real loopback server.</summary>
[Collection(CommerceTests.Name)]
public sealed class FacadeHttpTests
{
    /// <summary>
    /// Built from SDKManager's own folder name, so the tests look where the downloads are written.
    /// </summary>
    private static string DownloadFolder => Path.Combine(Application.PersistentDataPath, SDKManager.DownloadFolderName);

    /// <summary>
    /// Sends one request and steps the host until its callback has stored code, text and state. The
    /// adjust hook sees the request before it is sent, which is how tests shorten its time limits.
    /// </summary>
    private static (int Code, string Text, string State) Request(HostEngine host, string url, int method = 0, string token = "",
        string content = "", Action<StreamingHttpRequest>? adjust = null)
    {
        var sdk = SDKManager.Instance;
        // Assigned even when null, so that a hook left by an earlier call on the shared instance
        // does not act on this request.
        sdk.BeforeHttpSend = adjust;
        (int, string, string)? result = null;
        sdk.SendHTTPRequest(url, method, true, false, token, content, 0, (code, text, state) => result = (code, text, state));
        host.StepUntil(() => result != null);
        return result!.Value;
    }

    /// <summary>
    /// Code 9 goes out as GET, like 1.
    /// </summary>
    [Theory]
    [InlineData(1, "GET")]
    [InlineData(9, "GET")]
    [InlineData(2, "HEAD")]
    [InlineData(3, "POST")]
    [InlineData(8, "OPTIONS")]
    public void A_method_code_sends_its_method(int code, string method)
    {
        using var host = new HostEngine();
        using var server = new LoopbackHttpServer();
        server.Serve("/m", Encoding.UTF8.GetBytes("ok"));
        Assert.Equal(200, Request(host, server.Url("/m"), code).Code);
        Assert.Equal(method, Assert.Single(server.Requests).Method);
    }

    [Fact]
    public void Only_a_token_brings_the_json_headers_and_an_error_status_is_a_finished_request()
    {
        using var host = new HostEngine();
        using var server = new LoopbackHttpServer();
        // The environment is given both the engine and the host assembly, so the script can reach
        // SDKManager by name.
        using var lua = new Scripting.LuaEnv(new Scripting.LuaOptions { Assemblies = [typeof(Runtime).Assembly, typeof(SDKManager).Assembly] });
        // Method code 3 is a POST, and the token is empty: the body is sent without the JSON
        // headers. Quote turns the address into a valid Lua string literal.
        lua.DoString("Host.SDKManager.Instance:SendHTTPRequest(" + Scripting.LuaEnv.Quote(server.Url("/missing"))
            + ", 3, true, false, '', '{\"a\":1}', 0, function(code, text, state) result = code .. '|' .. text .. '|' .. state end)");
        host.StepUntil(() => lua.DoString("return result")[0] != null);
        // The state tells that an answer arrived, not that it was a good one, so callers must look
        // at the code to notice a 404.
        Assert.Equal("404|no such file|request_success", lua.DoString("return result")[0]);
        Request(host, server.Url("/missing"), 3, "Bearer t0k", "{\"a\":1}");
        // The first request had finished before the second was sent, so the order of arrival is
        // certain.
        var seen = server.Requests.ToArray();
        // Without a token the request carries neither header, not even a content type for its body.
        Assert.False(seen[0].Headers.ContainsKey("Authorization"));
        Assert.False(seen[0].Headers.ContainsKey("Content-Type"));
        Assert.Equal("{\"a\":1}", Encoding.UTF8.GetString(seen[0].Body));
        Assert.Equal("Bearer t0k", seen[1].Headers["Authorization"]);
        Assert.Equal("application/json", seen[1].Headers["Content-Type"]);
    }

    [Fact]
    public void Requests_without_an_answer_give_their_negative_codes()
    {
        using var host = new HostEngine();
        using var server = new LoopbackHttpServer();
        // Unlike the stalling route below, which is reached but never answers, this port lets the
        // connection itself run out of time. The two give different codes, -3 and -4.
        using var silent = new SilentPort();
        server.Serve("/stall", new ServedRoute { Stall = true });

        // A refused connection gives -1. The state carries a detail after the colon, so only its
        // start is compared.
        var refused = Request(host, $"http://127.0.0.1:{ClosedPort.Find()}/x");
        Assert.Equal((-1, ""), (refused.Code, refused.Text));
        Assert.StartsWith("request_error: ", refused.State);

        StreamingHttpRequest? running = null;
        var sdk = SDKManager.Instance;
        (int, string, string)? aborted = null;
        // The hook is the way to get hold of the request object, which Abort needs.
        sdk.BeforeHttpSend = r => running = r;
        sdk.SendHTTPRequest(server.Url("/stall"), 0, true, true, "", "", 0, (c, t, s) => aborted = (c, t, s));
        // A few frames let the request get under way, so that a running request is aborted.
        host.Frames(3);
        running!.Abort();
        host.StepUntil(() => aborted != null);
        Assert.Equal((-2, "", "request_aborted"), aborted);

        // Only the connecting limit is shortened here and only the overall limit in the next line,
        // so each code can come from one cause alone.
        Assert.Equal((-3, "", "connection_timed_out"), Request(host, silent.Url("/x"), adjust: r => r.ConnectTimeout = TimeSpan.FromSeconds(0.3)));
        Assert.Equal((-4, "", "processing_request_timed_out!"), Request(host, server.Url("/stall"), adjust: r => r.Timeout = TimeSpan.FromSeconds(0.3)));
    }

    [Fact]
    public void Json_posts_send_their_body_and_only_an_answer_reaches_the_callback()
    {
        using var host = new HostEngine();
        using var server = new LoopbackHttpServer();
        server.Serve("/post", Encoding.UTF8.GetBytes("answer"));
        var sdk = SDKManager.Instance;
        var heard = new List<string>();
        // An empty body sends nothing, even with a token; the server sees two requests from these
        // four calls.
        sdk.HttpPostWithParams(server.Url("/post"), "tok", "", true, 0, heard.Add);
        sdk.HttpPostWithParams(server.Url("/post"), "tok", "{\"b\":2}", false, 0, heard.Add);
        // Nobody listens on this port, and the callback must stay silent instead of receiving an
        // error text.
        sdk.HttpPostWithParams($"http://127.0.0.1:{ClosedPort.Find()}/x", "", "{}", false, 0, heard.Add);
        sdk.HttpPost(server.Url("/post"), "", "{\"c\":3}");
        host.StepUntil(() => server.Requests.Count == 2 && heard.Count == 1);
        // More frames give the empty and the refused post time to call back wrongly.
        host.Frames(10);
        Assert.Equal(["answer"], heard);
        var seen = server.Requests.OrderBy(r => r.Body.Length).ToArray();
        // The two posts run side by side and may arrive in either order, so their bodies are
        // sorted before comparing.
        Assert.Equal(["{\"b\":2}", "{\"c\":3}"], seen.Select(r => Encoding.UTF8.GetString(r.Body)).Order());
        // These posts are marked as JSON even without a token, unlike those of SendHTTPRequest.
        Assert.All(seen, r => Assert.Equal("application/json", r.Headers["Content-Type"]));
    }

    /// <summary>
    /// Starts a whole-file download and steps until its result is known. The file name is taken
    /// from the last part of the address.
    /// </summary>
    private static bool? DownLoadFile(HostEngine host, string url, List<float>? progress = null)
    {
        bool? done = null;
        SDKManager.Instance.DownLoadFile(url, ok => done = ok, p => progress?.Add(p), 0);
        host.StepUntil(() => done != null);
        return done;
    }

    [Fact]
    public void A_whole_file_download_replaces_the_old_file_and_never_writes_an_error_page_or_leaves_the_folder()
    {
        using var host = new HostEngine();
        using var server = new LoopbackHttpServer();
        server.Serve("/res/a.zip", LoopbackHttpServer.Pattern(3000));
        var progress = new List<float>();
        Assert.True(DownLoadFile(host, server.Url("/res/a.zip"), progress));
        Assert.Equal(1f, progress[^1]);
        // Five bytes after 3000: any remainder of the old file would show up in the text read
        // back.
        server.Serve("/res/a.zip", Encoding.UTF8.GetBytes("short"));
        Assert.True(DownLoadFile(host, server.Url("/res/a.zip")));
        Assert.Equal("short", File.ReadAllText(Path.Combine(DownloadFolder, "a.zip")));

        // This route is not served, so the answer is an error page, which must not be saved as if
        // it were the file.
        Assert.False(DownLoadFile(host, server.Url("/res/b.zip")));
        Assert.False(File.Exists(Path.Combine(DownloadFolder, "b.zip")));
        // The last part of the address is "..", which as a file name would point at the parent
        // folder.
        server.Serve("/res/..", Encoding.UTF8.GetBytes("escape"));
        Assert.False(DownLoadFile(host, server.Url("/res/..")));

        // A folder already has the target name, so the file cannot be written; that must end in a
        // false result, not in an exception.
        Directory.CreateDirectory(Path.Combine(DownloadFolder, "c.zip"));
        server.Serve("/res/c.zip", Encoding.UTF8.GetBytes("c"));
        Assert.False(DownLoadFile(host, server.Url("/res/c.zip")));
    }

    /// <summary>
    /// True only if the download succeeded and the callback was given the same address that was
    /// asked for.
    /// </summary>
    private static bool Resume(HostEngine host, string url, string name, List<ulong>? sizes = null)
    {
        bool? done = null;
        SDKManager.Instance.StartDownloadPatchSupportResume(url, name, (u, ok) => done = ok && u == url, null, s => sizes?.Add(s));
        host.StepUntil(() => done != null);
        return done!.Value;
    }

    [Fact]
    public void A_resumed_download_asks_for_the_rest_and_a_whole_file_answer_starts_the_file_over()
    {
        using var host = new HostEngine();
        using var server = new LoopbackHttpServer();
        var body = LoopbackHttpServer.Pattern(8000);
        server.Serve("/patch.bin", body);
        Directory.CreateDirectory(DownloadFolder);
        var path = Path.Combine(DownloadFolder, "patch.bin");
        // With 5000 of 8000 bytes on disk, the request must ask for "bytes=5000-".
        File.WriteAllBytes(path, body[..5000]);
        var sizes = new List<ulong>();
        Assert.True(Resume(host, server.Url("/patch.bin"), "patch.bin", sizes));
        Assert.Equal("bytes=5000-", Assert.Single(server.Requests).Headers["Range"]);
        // The first size reported already includes the bytes that were there before.
        Assert.True(sizes[0] > 5000);
        Assert.Equal(body, File.ReadAllBytes(path));

        // A server that ignores the range sends the whole file: appended, it would corrupt the part already here.
        server.Serve("/whole.bin", new ServedRoute { Body = body, IgnoreRange = true });
        // These 11 bytes do not match the start of the body, so the final comparison fails if they
        // are kept or appended to.
        File.WriteAllBytes(Path.Combine(DownloadFolder, "whole.bin"), Encoding.UTF8.GetBytes("stale start"));
        Assert.True(Resume(host, server.Url("/whole.bin"), "whole.bin"));
        Assert.Equal(body, File.ReadAllBytes(Path.Combine(DownloadFolder, "whole.bin")));
    }

    [Fact]
    public void A_failed_resumable_download_writes_nothing_and_a_name_outside_the_folder_is_refused()
    {
        using var host = new HostEngine();
        using var server = new LoopbackHttpServer();
        var errors = host.CaptureErrors();
        Assert.False(Resume(host, server.Url("/missing.bin"), "missing.bin"));
        host.Frames(3);
        // The file is created before the answer is known, but the error page is not written to it,
        // so it stays at 0 bytes.
        Assert.Equal(0, new FileInfo(Path.Combine(DownloadFolder, "missing.bin")).Length);
        Assert.Contains("InnerError: [Download] isHttpError true: 404", errors);

        // The address is valid, so the refusals below can only come from the file name.
        server.Serve("/evil", Encoding.UTF8.GetBytes("x"));
        Assert.False(Resume(host, server.Url("/evil"), "../evil"));
        // Path.Combine drops the folder when the second part is rooted, so an absolute name needs
        // refusing as much as "../".
        Assert.False(Resume(host, server.Url("/evil"), "/tmp/evil"));
        Directory.CreateDirectory(Path.Combine(DownloadFolder, "taken"));
        Assert.False(Resume(host, server.Url("/evil"), "taken"));
        // The one request is that for missing.bin; the three bad names are refused before anything
        // is sent.
        Assert.Single(server.Requests);
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "evil")));
    }

    [Fact]
    public void The_range_handler_counts_from_the_bytes_already_in_the_file()
    {
        using var host = new HostEngine();
        using var server = new LoopbackHttpServer();
        server.Serve("/f", LoopbackHttpServer.Pattern(8000));
        var path = Path.Combine(host.DataDir, "f.part");
        // The file does not exist yet, which counts as 0 bytes. The handler sets the header when
        // it is constructed, so the request need not be sent.
        using var fresh = new WebRequest(server.Url("/f"), "GET");
        using (new DownloadHandlerFileRange(path, fresh))
            Assert.Equal("bytes=0-", fresh.GetRequestHeader("Range"));

        File.WriteAllBytes(path, LoopbackHttpServer.Pattern(5000));
        using var request = new WebRequest(server.Url("/f"), "GET");
        var handler = new DownloadHandlerFileRange(path, request);
        request.downloadHandler = handler;
        (long, float)? atStart = null;
        // Subscribed before sending, because the event comes once at the start of the download and
        // the values are wanted at that moment.
        handler.StartDownloadEvent += () => atStart = (handler.FileSize, handler.DownloadProgress);
        request.SendWebRequest();
        host.StepUntil(() => request.isDone);
        // FileSize is the whole file, 5000 bytes on disk plus 3000 to come, and progress starts at
        // 5000 / 8000 = 0.625.
        Assert.Equal((8000L, 0.625f), atStart);
        // After the end the speed is back to 0, and there is no text because the bytes went to the
        // file.
        Assert.Equal(0f, handler.Speed);
        Assert.Null(handler.text);
    }

    [Fact]
    public void Scripts_reach_the_calls_and_downloads_by_name()
    {
        using var host = new HostEngine();
        using var server = new LoopbackHttpServer();
        server.Serve("/api", Encoding.UTF8.GetBytes("{\"ok\":true}"));
        server.Serve("/res/a.zip", Encoding.UTF8.GetBytes("zip"));
        using var lua = PurchaseFromLuaTests.Lua();
        // The doubled dollar sign makes double braces the insertion marks, so the single braces of
        // the Lua code stay as they are. The progress callback is nil and must be accepted.
        lua.DoString($$"""
            local sdk = Host.SDKManager.Instance
            sdk:SendHTTPRequest("{{server.Url("/api")}}", 3, true, true, "tok", "{}", 2, function(code, text, state)
                answer = code .. " " .. text .. " " .. state
            end)
            sdk:DownLoadFile("{{server.Url("/res/a.zip")}}", function(ok) saved = ok end, nil, 5)
            """);
        // Two independent calls are running, so both globals have to be set before the results are
        // compared.
        host.StepUntil(() => lua.DoString("return answer ~= nil and saved ~= nil")[0] is true);
        Assert.Equal(new object?[] { "200 {\"ok\":true} request_success", true }, lua.DoString("return answer, saved"));
        Assert.Equal("zip", File.ReadAllText(Path.Combine(DownloadFolder, "a.zip")));
    }

    [Fact]
    public void A_range_handler_nobody_disposed_closes_its_file_when_it_is_finalised()
    {
        using var host = new HostEngine();
        var path = Path.Combine(host.DataDir, "abandoned.part");
        // The handler is created in a separate method so that no local or temporary here keeps it
        // alive during the collection.
        Abandon(path);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // One frame is stepped after the finaliser has run and before its message is looked for in
        // the log.
        host.Frames(1);
        Assert.Contains("[Download] ~DownloadHandlerFileRange()", host.Sink.Texts);
        // Open, the handler's file would refuse an exclusive opening.
        using var exclusive = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    /// <summary>
    /// Must not be inlined: its locals would then belong to the caller's frame and could keep the
    /// handler reachable.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Abandon(string path)
    {
        // Disposed on return, so that the Lua environment does not hold on to the handler either.
        using var lua = PurchaseFromLuaTests.Lua();
        // The request is never sent, so the address does not matter; constructing the handler is
        // enough to open the file.
        lua.DoString($"""Host.DownloadHandlerFileRange("{path}", Host.Engine.WebRequest("http://127.0.0.1:1/none", "GET"))""");
    }
}
