/*
 * Runs Lua scripts that make HTTP requests through the engine, the helper classes and the asset
 * bundle requesters, against a loopback server that redirects, stalls, breaks off or sends too
 * much. Each script starts a request and defines a global poll function; Outcome steps the host
 * until poll returns a string, and the test compares that string. Script builders such as Helper
 * let one theory cover several request paths with the same expectations. The server, host and Lua
 * environment are fields, created in that order and disposed in reverse.
 */
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;
using QuartzHaven.Scripting;

namespace QuartzHaven.Host.Tests.Net;

/// <summary>Redirects, hostile and broken answers on every script HTTP path, driven the way a script drives them.</summary>
public sealed class HttpAnswersFromLuaTests : IDisposable
{
    /// <summary>
    /// 1,048,576 bytes, given to the host as MaxBodyBytes. The number is also spelled out in an
    /// expected message below, so the two must change together.
    /// </summary>
    private const long Limit = 1 << 20;

    private readonly LoopbackHttpServer server = new();
    private readonly HostEngine host = new(build: b => b with { MaxBodyBytes = Limit });
    private readonly LuaEnv lua = new(new LuaOptions
    {
        Assemblies = [typeof(Runtime).Assembly, typeof(Services.ServiceRegistry).Assembly, typeof(LoggerHelper).Assembly],
    });

    public void Dispose()
    {
        lua.Dispose();
        host.Dispose();
        server.Dispose();
    }

    /// <summary>Runs a script that starts one request and defines <c>poll</c>, which answers a text once it ended.</summary>
    private string Outcome(string script, string url)
    {
        // A test may call this several times on the same Lua state. Without the reset, a poll that
        // returns the global outcome would hand back the previous answer at once.
        lua.DoString("outcome = nil");
        // Replaces each occurrence of URL, case-sensitively, with the quoted address, so a script
        // must not use those capitals for anything else.
        lua.DoString(script.Replace("URL", $"\"{url}\"", StringComparison.Ordinal), "http.lua");
        string? outcome = null;
        // A poll that is not finished returns nothing; "or false" turns that into one value that
        // can be indexed, and the cast turns false into null, which keeps the wait going.
        host.Runtime.Until(() => (outcome = lua.DoString("return poll() or false")[0] as string) != null, 20);
        return outcome!;
    }

    /// <summary>
    /// tostring turns a missing error into the text "nil", so a request that succeeds still ends
    /// the wait instead of looking unfinished.
    /// </summary>
    private const string EngineRequest = """
        local r = Host.Engine.WebRequest.Get(URL)
        r:SendWebRequest()
        poll = function() if r.isDone then return tostring(r.error) end end
        """;

    /// <summary>
    /// Meant for requests that fail: it reads Exception.Message without checking that there is an
    /// exception.
    /// </summary>
    private const string StreamingRequest = """
        local r = Host.Engine.StreamingHttpRequest(URL)
        r:Send()
        poll = function() if r.IsDone then return tostring(r.State) .. " " .. r.Exception.Message end end
        """;

    /// <summary>
    /// Builds a script for one HttpUtils method. Names ending in Post get a body argument "{}"
    /// after the address, the others do not. The answer is a Lua expression evaluated inside the
    /// callback, where code and text are in scope; by default it gives, for example, "2 " followed
    /// by the failure text.
    /// </summary>
    private static string Helper(string call, string answer = "code .. \" \" .. text")
    {
        var data = call.EndsWith("Post", StringComparison.Ordinal) ? "\"{}\", " : "";
        return $$"""
            Host.HttpUtils.Instance:{{call}}(URL, {{data}}function(code, text) outcome = {{answer}} end, "")
            poll = function() return outcome end
            """;
    }

    /// <summary>
    /// The callback may receive nil instead of a reply, which becomes "timed out", so that case
    /// still ends the wait.
    /// </summary>
    private const string SimplePost = """
        Host.SimpleHttp.HttpPost(URL, nil, "x", function(reply) outcome = reply and tostring(reply.error) or "timed out" end, 30)
        poll = function() return outcome end
        """;

    /// <summary>
    /// The second value is the text expected ahead of the message: a state number, a helper's
    /// failure code, or nothing where the script reports only the error.
    /// </summary>
    public static TheoryData<string, string> EveryPathThatKeepsTheBody => new()
    {
        { EngineRequest, "" },
        // Host enums reach a script as their numbers.
        { StreamingRequest, $"{(int)HttpRequestState.Error} " },
        { Helper("HGet"), "2 " },
        { Helper("UGet"), "1 " },
        { Helper("UPost"), "1 " },
        { SimplePost, "" },
    };

    [Theory]
    [MemberData(nameof(EveryPathThatKeepsTheBody))]
    public void An_endless_or_oversized_body_ends_the_request_failed_at_the_memory_limit(string script, string prefix)
    {
        // Two ways past the limit: a body without an end, and one that is a single byte too long.
        server.Serve("/endless", new ServedRoute { Endless = true });
        server.Serve("/announced", new ServedRoute { Body = new byte[Limit + 1] });
        foreach (var path in new[] { "/endless", "/announced" })
        {
            var url = server.Url(path);
            var outcome = Outcome(script, url);
            Assert.StartsWith(prefix, outcome, StringComparison.Ordinal);
            Assert.Contains($"{url}: the body is longer than 1048576 bytes", outcome, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Bodies_written_as_they_arrive_are_not_held_to_the_memory_limit()
    {
        // 3,145,728 bytes, three times the limit. It has to pass whole both through a file handler
        // and through a streaming callback, neither of which gathers the body in memory.
        var file = LoopbackHttpServer.Pattern((int)(3 * Limit));
        server.Serve("/big", file);
        var path = Path.Combine(host.DataDir, "big.bin");
        var toFile = Outcome($$"""
            local r = Host.Engine.WebRequest(URL, "GET", Host.Engine.FileDownloadHandler("{{path}}"), nil)
            r:SendWebRequest()
            poll = function() if r.isDone then return tostring(r.error) end end
            """, server.Url("/big"));
        // The text "nil" stands for no error.
        Assert.Equal("nil", toFile);
        Assert.Equal(file, File.ReadAllBytes(path));

        // UseStreaming and the callback are set before Send. The script adds up the lengths it is
        // handed, so the total shows that every byte came through, though not their content.
        var streamed = Outcome("""
            local r = Host.Engine.StreamingHttpRequest(URL)
            r.UseStreaming = true
            local total = 0
            r.OnStreamingData = function(_, _, _, length) total = total + length return true end
            r:Send()
            poll = function() if r.IsDone then return tostring(r.State) .. " " .. total end end
            """, server.Url("/big"));
        Assert.Equal($"{(int)HttpRequestState.Finished} {file.Length}", streamed);
    }

    /// <summary>Each path's script: "ok " and the body once it succeeded, else its failure code (if any) and text.</summary>
    public static TheoryData<string, string> EveryPathWithItsFailureCode => new()
    {
        { """
            local r = Host.Engine.WebRequest.Get(URL)
            r:SendWebRequest()
            poll = function() if r.isDone then return r.error or ("ok " .. r.downloadHandler.text) end end
            """, "" },
        { """
            local r = Host.Engine.StreamingHttpRequest(URL)
            r:Send()
            poll = function() if r.IsDone then return r.Exception and r.Exception.Message or ("ok " .. r.Response.DataAsText) end end
            """, "" },
        { Answered("HGet"), "2 " },
        { Answered("HPost"), "2 " },
        { Answered("UGet"), "1 " },
        { Answered("UPost"), "1 " },
        { """
            Host.SimpleHttp.HttpPost(URL, nil, "x", function(reply) outcome = reply and (reply.error or ("ok " .. reply.text)) or "timed out" end, 30)
            poll = function() return outcome end
            """, "" },
    };

    /// <summary>
    /// Code 0 means success and gives "ok " plus the body. In Lua a string counts as true, so the
    /// part after "or" is reached only for a nonzero code.
    /// </summary>
    private static string Answered(string call) => Helper(call, "code == 0 and \"ok \" .. text or code .. \" \" .. text");

    [Theory]
    [MemberData(nameof(EveryPathWithItsFailureCode))]
    public void Both_http_stacks_follow_the_same_redirects_and_refuse_the_rest_in_the_same_words(string script, string failed)
    {
        server.Serve("/f", "hello"u8.ToArray());
        // A chain of eleven; from its second link on, ten, with hops to another host name and closed connections.
        for (var i = 1; i <= 11; i++)
            server.Serve($"/c{i}", i == 11 ? ServedRoute.Redirect(server.Url("/f", "localhost"), 308, close: true) : ServedRoute.Redirect($"c{i + 1}", i % 2 == 0 ? 301 : 307, close: i % 3 == 0));
        var ftp = $"ftp://127.0.0.1:{server.Port}/f";
        server.Serve("/ftp", ServedRoute.Redirect(ftp));
        server.Serve("/nowhere", new ServedRoute { Status = 302, Body = "moved"u8.ToArray() });

        // From /c2 there are nine hops to /c11 and a tenth to /f, which is just allowed. From /c1
        // the hop to /f would be the eleventh, so that one is refused and its target is named in
        // the message.
        Assert.Equal("ok hello", Outcome(script, server.Url("/c2")));
        foreach (var (path, refusal) in new[]
        {
            ("/c1", "more than 10 redirects; the last one pointed to " + server.Url("/f", "localhost")),
            ("/ftp", $"the redirect to {ftp} is not followed: it is no http or https address"),
            ("/nowhere", "the 302 redirect is not followed: it names no Location"),
        })
        {
            // The message opens with the address the script asked for, not the hop at which
            // following stopped.
            Assert.Equal($"{failed}{server.Url(path)}: {refusal}", Outcome(script, server.Url(path)));
        }
    }

    [Fact]
    public void A_client_call_redirected_elsewhere_leaves_its_token_behind_and_is_posted_again_only_by_307()
    {
        server.Serve("/see-other", ServedRoute.Redirect(server.Url("/done", "localhost"), 303));
        server.Serve("/temporary", ServedRoute.Redirect(server.Url("/done", "localhost"), 307));
        server.Serve("/done", "thanks"u8.ToArray());
        // After 303 the second request becomes a GET without body or Content-Type; after 307 it
        // stays a POST with the same JSON.
        foreach (var (path, method) in new[] { ("/see-other", "GET"), ("/temporary", "POST") })
        {
            var outcome = Outcome("""
                Host.HttpUtils.Instance:HPost(URL, "{\"a\":1}", function(code, text) outcome = code .. " " .. text end, "token-1")
                poll = function() return outcome end
                """, server.Url(path));
            Assert.Equal("0 thanks", outcome);
            // The request list keeps growing over both rounds and /done is asked for in each, so
            // the followed request is taken from the end.
            var (asked, followed) = (server.Requests.First(r => r.Path == path), server.Requests.Last());
            Assert.Equal("token-1", asked.Headers["Authorization"]);
            Assert.Equal((method, "/done"), (followed.Method, followed.Path));
            // The redirect leads to another host name, so the token sent with the first request
            // must not travel on.
            Assert.False(followed.Headers.ContainsKey("Authorization"));
            Assert.Equal(method == "POST" ? "{\"a\":1}" : "", System.Text.Encoding.UTF8.GetString(followed.Body));
            Assert.Equal(method == "POST", followed.Headers.ContainsKey("Content-Type"));
        }
    }

    [Fact]
    public void The_update_s_requesters_follow_a_content_network_redirect_to_another_host()
    {
        server.Serve("/res/assetbundles_obfuscate_crc.list", "a.assetbundle 1 2 0"u8.ToArray());
        server.Serve("/cdn/assetbundles_obfuscate_crc.list", ServedRoute.Redirect(server.Url("/res/assetbundles_obfuscate_crc.list", "localhost"), close: true));
        // Both requesters offer IsDone, Success and text, so one polling script serves the two;
        // only the arguments to Create differ.
        foreach (var create in new[] { "ResourceUnityWebRequester.Create(\"crc\", URL, false, nil, 5)", "BestHttpResourceWebRequester.Create(\"crc\", URL, false)" })
        {
            var outcome = Outcome($$"""
                local r = Host.AssetBundles.{{create}}
                poll = function() if r:IsDone() then return tostring(r:Success()) .. " " .. tostring(r.text) end end
                """, server.Url("/cdn/assetbundles_obfuscate_crc.list"));
            Assert.Equal("true a.assetbundle 1 2 0", outcome);
        }
    }

    [Theory]
    [InlineData("UGet", 1)]
    [InlineData("HGet", 2)]
    public void A_cut_or_broken_body_is_a_failure_that_names_the_address_and_what_broke(string call, int code)
    {
        // The first route stops after 1,000 of 100,000 bytes. The second gives "zz" as a chunk
        // size, which is not a hexadecimal number.
        server.Serve("/cut", new ServedRoute { Body = new byte[100_000], CutAfter = 1000 });
        server.Serve("/bad-chunk", new ServedRoute { Raw = "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\nabc\r\n0\r\n\r\n"u8.ToArray() });
        // Only a fragment of the cause is compared, while the code and address are checked in
        // full.
        foreach (var (path, cause) in new[] { ("/cut", "ended prematurely"), ("/bad-chunk", "chunk") })
        {
            var outcome = Outcome(Helper(call), server.Url(path));
            Assert.StartsWith($"{code} ", outcome, StringComparison.Ordinal);
            Assert.Contains($"{server.Url(path)}: ", outcome, StringComparison.Ordinal);
            Assert.Contains(cause, outcome, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void HGet_of_a_silent_server_calls_back_with_the_failed_connection_code_at_the_client_timeout()
    {
        server.Serve("/silent", new ServedRoute { Stall = true });
        // Set before the request starts, and far below the limit of 20 that Outcome waits with, so
        // the client's own timeout ends the request.
        HttpTransport.Current.ClientTimeout = TimeSpan.FromSeconds(1);
        var outcome = Outcome(Helper("HGet"), server.Url("/silent"));
        Assert.Equal($"2 {server.Url("/silent")}: no whole answer within 1 s", outcome);
        // The timeout has to be reported in plain words; a cancelled task's exception name must
        // not show up in the log.
        Assert.DoesNotContain(host.Sink.Texts, t => t.Contains("TaskCanceled", StringComparison.Ordinal));
    }
}
