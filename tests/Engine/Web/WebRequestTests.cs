/*
 * Exercises WebRequest end to end against a loopback HTTP server, local files and ports that
 * refuse or stay silent. Each test publishes routes on the server, starts a request and steps
 * engine frames until the operation is done, because requests make progress only while frames are
 * stepped. It then checks the result, status, error text and what the download handler received.
 * The server records the requests it saw, which lets the redirect and upload tests check what went
 * over the wire. xUnit builds a new instance for each test case, so the server, its request log
 * and the engine start fresh every time.
 */
using System.Text;

namespace QuartzHaven.Engine.Tests;

public sealed class WebRequestTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    private readonly Runtime engine = TestEngine.Start();

    /// <summary>
    /// The engine goes first, so nothing it still runs is left talking to a server that has already
    /// gone.
    /// </summary>
    public void Dispose()
    {
        engine.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Starts the request and steps frames until it is done, failing the test with the address if
    /// that never happens. It returns the same request, so a caller can create, run and own it in
    /// one using declaration.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        var op = request.SendWebRequest();
        Assert.True(Frames.StepUntil(engine, () => op.isDone), $"{request.url} never finished");
        return request;
    }

    /// <summary>Records every hook with the thread it ran on.</summary>
    private sealed class RecordingHandler(int bufferSize) : ScriptDownloadHandler(new byte[bufferSize])
    {
        public readonly List<string> Calls = new();
        public readonly MemoryStream Body = new();
        public bool AllOnMainThread = true;
        public int LongestChunk;
        /// <summary>
        /// Body length at which ReceiveData starts to refuse; the default lets every body in these
        /// tests through.
        /// </summary>
        public int RefuseAfter = int.MaxValue;

        private void Note(string call)
        {
            Calls.Add(call);
            // The flag only ever goes from true to false, so a single hook on another thread is
            // still visible at the end.
            AllOnMainThread &= Runtime.Current.IsMainThread;
        }

        protected override void ReceiveContentLengthHeader(ulong contentLength) => Note("length " + contentLength);

        /// <summary>
        /// The chunk is stored before the decision, so Body also holds the chunk that was refused.
        /// With RefuseAfter 3000 and full chunks of 1024, the lengths 1024 and 2048 are accepted
        /// and 3072 is refused. Only the first dataLength bytes of data belong to the chunk.
        /// </summary>
        protected override bool ReceiveData(byte[] data, int dataLength)
        {
            Note("data");
            LongestChunk = Math.Max(LongestChunk, dataLength);
            Body.Write(data, 0, dataLength);
            return Body.Length < RefuseAfter;
        }

        protected override void CompleteContent() => Note("complete");
    }

    [Theory]
    [InlineData(null, 200, 0)]
    [InlineData("bytes=1000-", 206, 1000)]
    public void Get_delivers_the_whole_file_or_the_asked_range(string? range, int status, int offset)
    {
        var file = LoopbackHttpServer.Pattern(50_000);
        server.Serve("/f.bin", file);
        using var request = WebRequest.Get(server.Url("/f.bin"));
        if (range != null)
            request.SetRequestHeader("Range", range);
        // Started by hand instead of through Run, because the test looks at the request before any
        // frame has been stepped and needs the operation for its progress.
        var op = request.SendWebRequest();
        Assert.False(request.isDone);
        Assert.True(Frames.StepUntil(engine, () => op.isDone));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Null(request.error);
        Assert.Equal(status, request.responseCode);
        Assert.Equal(file[offset..], request.downloadHandler!.data);
        // Counts the bytes of this answer, not of the whole file: the range row expects 50000 -
        // 1000 = 49000, with a Content-Range of "bytes 1000-49999/50000". The plain row must have
        // no such header.
        Assert.Equal((ulong)(file.Length - offset), request.downloadedBytes);
        Assert.Equal(1f, op.progress);
        Assert.Equal(range == null ? null : $"bytes {offset}-{file.Length - 1}/{file.Length}", request.GetResponseHeader("Content-Range"));
    }

    [Fact]
    public void Script_handler_gets_length_then_chunks_no_longer_than_its_buffer_then_completion_on_the_main_thread()
    {
        var file = LoopbackHttpServer.Pattern(100_000);
        // The pieces of 7000 are larger than the handler's buffer of 4096 and no multiple of it,
        // so what arrives has to be split before it reaches the handler.
        server.Serve("/big", new ServedRoute { Body = file, PieceSize = 7000 });
        var handler = new RecordingHandler(4096);
        using var request = Run(new WebRequest(server.Url("/big"), "GET", handler, null));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.True(handler.AllOnMainThread);
        Assert.Equal("length 100000", handler.Calls[0]);
        Assert.Equal("complete", handler.Calls[^1]);
        // Everything between the first and the last call must be data, which rules out a second
        // length or an early completion.
        Assert.All(handler.Calls.Skip(1).SkipLast(1), c => Assert.Equal("data", c));
        Assert.InRange(handler.LongestChunk, 1, 4096);
        Assert.Equal(file, handler.Body.ToArray());
    }

    /// <summary>
    /// A refusal normally ends as DataProcessingError, but an error status wins over it: the 404
    /// stays a ProtocolError even though its handler refuses too.
    /// </summary>
    [Fact]
    public void A_handler_that_refuses_data_stops_the_transfer_with_the_right_result()
    {
        server.Serve("/ok", LoopbackHttpServer.Pattern(200_000));
        server.Serve("/missing", new ServedRoute { Status = 404, Body = LoopbackHttpServer.Pattern(5000) });

        var refusing = new RecordingHandler(1024) { RefuseAfter = 3000 };
        using var ok = Run(new WebRequest(server.Url("/ok"), "GET", refusing, null));
        Assert.Equal(WebRequestResult.DataProcessingError, ok.result);
        Assert.Contains(server.Url("/ok"), ok.error);
        // Completion must not be signalled for a body that was cut off by the handler itself.
        Assert.DoesNotContain("complete", refusing.Calls);

        // With a limit of 1, the first chunk that holds any byte is refused.
        using var missing = Run(new WebRequest(server.Url("/missing"), "GET", new RecordingHandler(1024) { RefuseAfter = 1 }, null));
        Assert.Equal(WebRequestResult.ProtocolError, missing.result);
        Assert.Equal(404, missing.responseCode);
    }

    /// <summary>
    /// Each row holds a label, the address, the timeout and a text the error must contain. The
    /// ports are known only once the test runs, so the rows come from a call inside the test and
    /// not from an attribute. Names under .invalid are reserved and never resolve, which keeps the
    /// unknown host row independent of the network.
    /// </summary>
    public static TheoryData<string, string, int, string> Failures(int port, int closed) => new()
    {
        { "status 500", $"http://127.0.0.1:{port}/broken", 0, "500" },
        { "refused port", $"http://127.0.0.1:{closed}/x", 0, $"127.0.0.1:{closed}" },
        { "unknown host", "http://qh-no-such-host.invalid/x", 0, "qh-no-such-host.invalid" },
        { "body cut short", $"http://127.0.0.1:{port}/cut", 0, $"127.0.0.1:{port}/cut" },
        { "stalled server", $"http://127.0.0.1:{port}/stall", 1, $"127.0.0.1:{port}/stall" },
        { "not an address", "not an address", 0, "not an address" },
        { "unsupported scheme", "ftp://127.0.0.1/x", 0, "ftp://127.0.0.1/x" },
        { "relative file", "file://relative/x.txt", 0, "file://relative/x.txt" },
    };

    [Fact]
    public void Failures_end_with_a_clear_error_that_names_the_address()
    {
        server.Serve("/broken", new ServedRoute { Status = 500, Body = Encoding.UTF8.GetBytes("oops") });
        server.Serve("/cut", new ServedRoute { Body = LoopbackHttpServer.Pattern(10_000), CutAfter = 4000 });
        server.Serve("/stall", new ServedRoute { Stall = true });
        // All rows share one test and one server, so the messages below carry the row's label to
        // tell which case failed.
        foreach (var row in Failures(server.Port, ClosedPort.Find()))
        {
            var (what, url, timeout, named) = ((string)row[0], (string)row[1], (int)row[2], (string)row[3]);
            using var request = Run(new WebRequest(url, "GET", new BufferDownloadHandler(), null) { timeout = timeout });
            // Only the server that answers with an error status gives ProtocolError; failures
            // without a complete answer, and addresses that cannot be used, give ConnectionError.
            // The choice compares the label, so renaming that row in Failures changes what is
            // expected here.
            var expected = what == "status 500" ? WebRequestResult.ProtocolError : WebRequestResult.ConnectionError;
            Assert.True(expected == request.result, $"{what}: {request.result} ({request.error})");
            Assert.True(request.error != null && request.error.Contains(named, StringComparison.Ordinal), $"{what}: '{request.error}' does not name {named}");
        }
    }

    // A request allows no retries, so each hop's new connection must count as that hop's first.
    [Theory]
    [InlineData("/to-other-host")]
    [InlineData("/closing")]
    [InlineData("/chain-1")]
    public void Redirects_are_followed_whatever_connection_the_next_hop_needs(string start)
    {
        var file = LoopbackHttpServer.Pattern(20_000);
        server.Serve("/f", file);
        // The same server under another host name, which makes the next hop a different origin.
        server.Serve("/to-other-host", ServedRoute.Redirect(server.Url("/f", "localhost")));
        server.Serve("/closing", ServedRoute.Redirect("/f", close: true));
        server.Serve("/chain-1", ServedRoute.Redirect("/chain-2", 301));
        // The location has no leading slash, so it must be resolved against /chain-2 and gives
        // /chain-3. The chain thus mixes a rooted path, a relative path and a full address, with
        // statuses 301, 307 and 308.
        server.Serve("/chain-2", ServedRoute.Redirect("chain-3", 307, close: true));
        server.Serve("/chain-3", ServedRoute.Redirect(server.Url("/f", "localhost"), 308, close: true));

        using var request = Run(WebRequest.Get(server.Url(start)));
        Assert.True(request.result == WebRequestResult.Success, request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal(file, request.downloadHandler!.data);
    }

    [Fact]
    public void A_redirect_loop_ends_failed_at_the_limit_and_a_post_sent_elsewhere_by_303_becomes_a_get()
    {
        server.Serve("/loop", ServedRoute.Redirect("/loop", close: true));
        using var loop = Run(WebRequest.Get(server.Url("/loop")));
        Assert.Equal(WebRequestResult.ConnectionError, loop.result);
        Assert.Contains(server.Url("/loop"), loop.error);
        Assert.Contains("redirects", loop.error);
        // The first request plus ten followed redirects make 11. The count covers the whole log,
        // so this check has to come before the next requests are sent.
        Assert.Equal(11, server.Requests.Count);

        server.Serve("/form", ServedRoute.Redirect("/done", 303));
        server.Serve("/done", Encoding.UTF8.GetBytes("thanks"));
        using var post = WebRequest.Post(server.Url("/form"), "{\"a\":1}", "application/json");
        // Set so that its absence after the redirect can be checked below.
        post.SetRequestHeader("Authorization", "token-1");
        Run(post);
        Assert.Equal("thanks", post.downloadHandler!.text);
        // The last logged request is the one that followed the 303. It must have lost the body and
        // the header describing it, and also Authorization, although /done is on the same host.
        var followed = server.Requests.Last();
        Assert.Equal(("GET", "/done", 0), (followed.Method, followed.Path, followed.Body.Length));
        Assert.False(followed.Headers.ContainsKey("Content-Type"));
        Assert.False(followed.Headers.ContainsKey("Authorization"));
    }

    [Theory]
    [InlineData(null, "it names no Location")]
    [InlineData("", "it names no Location")]
    [InlineData("http://[::1", "its Location 'http://[::1' is no address")]
    public void A_redirect_without_a_usable_location_ends_failed_instead_of_passing_its_empty_answer_off_as_the_result(string? location, string why)
    {
        // Null leaves the header out altogether, while an empty string puts an empty Location
        // among the headers; both must end with the same reason.
        var headers = location == null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["Location"] = location };
        server.Serve("/moved", new ServedRoute { Status = 302, Headers = headers, Body = Encoding.UTF8.GetBytes("moved") });
        using var request = Run(WebRequest.Get(server.Url("/moved")));
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        // The full text is compared, so a change to the wording of this error has to be made here
        // as well.
        Assert.Equal($"{server.Url("/moved")}: the 302 redirect is not followed: {why}", request.error);

        // A 300 without a Location leaves the choice to its reader: that page is the answer.
        server.Serve("/choices", new ServedRoute { Status = 300, Body = Encoding.UTF8.GetBytes("a or b") });
        using var choices = Run(WebRequest.Get(server.Url("/choices")));
        Assert.Equal((WebRequestResult.Success, 300L, "a or b"), (choices.result, choices.responseCode, choices.downloadHandler!.text));
    }

    [Fact]
    public void A_connect_that_never_completes_ends_at_the_timeout()
    {
        // Unlike the stalled server in Failures, this case gets stuck before there is a
        // connection, so the timeout must cover connecting too.
        using var silent = new SilentPort();
        using var request = Run(new WebRequest(silent.Url("/x"), "GET") { timeout = 1 });
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Contains($"127.0.0.1:{silent.Port}", request.error);
    }

    [Fact]
    public void File_and_jar_file_addresses_read_local_files()
    {
        var folder = Directory.CreateTempSubdirectory("qh-web-").FullName;
        try
        {
            // The folder name has a space that goes into the address unescaped, so the path must
            // be taken as it stands.
            var path = Path.Combine(folder, "sub dir", "a.txt");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "local text");
            // The third form carries a query, which must be cut off before the file is looked up.
            foreach (var url in new[] { "file://" + path, "jar:file://" + path, "file://" + path + "?v=123" })
            {
                using var request = Run(WebRequest.Get(url));
                Assert.True(request.result == WebRequestResult.Success, url + ": " + request.error);
                Assert.Equal("local text", request.downloadHandler!.text);
            }
            // A missing local file counts as a ConnectionError; there is no HTTP status that could
            // make it a ProtocolError.
            using var missing = Run(WebRequest.Get("file://" + Path.Combine(folder, "none.txt")));
            Assert.Equal(WebRequestResult.ConnectionError, missing.result);
            Assert.Contains("none.txt", missing.error);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Texture_and_audio_handlers_decode_the_body_or_report_bad_data()
    {
        // Width and height differ, so swapping them would be noticed.
        server.Serve("/red.tga", Tga(2, 3));
        server.Serve("/tone.wav", Wav16([0, 16384, -16384, 32767]));
        server.Serve("/junk.png", Encoding.UTF8.GetBytes("not a picture"));

        using var picture = Run(WebRequest.GetTexture(server.Url("/red.tga")));
        var texture = ((TextureDownloadHandler)picture.downloadHandler!).texture!;
        // The texture takes its name from the last part of the address.
        Assert.Equal((2, 3, "red.tga"), (texture.Width, texture.Height, texture.Name));

        using var sound = Run(WebRequest.GetAudioClip(server.Url("/tone.wav"), AudioFileType.Wav));
        var clip = ((AudioClipDownloadHandler)sound.downloadHandler!).audioClip!;
        // 16-bit samples are divided by 32768: 16384 becomes 0.5 and 32767 stays just under 1.
        Assert.Equal([0f, 0.5f, -0.5f, 32767 / 32768f], clip.Samples);

        // The transfer itself works; the result comes from the decoding that follows it.
        using var junk = Run(WebRequest.GetTexture(server.Url("/junk.png")));
        Assert.Equal(WebRequestResult.DataProcessingError, junk.result);
        Assert.Contains("junk.png", junk.error);
    }

    [Fact]
    public void Post_put_and_head_send_method_headers_and_body()
    {
        server.Serve("/api", Encoding.UTF8.GetBytes("answer"));
        // The requests run one after another, and the checks on the log at the end rely on this
        // order.
        using (var post = WebRequest.Post(server.Url("/api"), "{\"a\":1}", "application/json"))
        {
            post.SetRequestHeader("Authorization", "token-1");
            Run(post);
            Assert.Equal("answer", post.downloadHandler!.text);
            Assert.Equal(1f, post.uploadProgress);
        }
        using (var put = Run(WebRequest.Put(server.Url("/api"), [1, 2, 3])))
            Assert.Equal(WebRequestResult.Success, put.result);
        using (var head = Run(WebRequest.Head(server.Url("/api"))))
        {
            // HEAD reports the length of the body that GET would send, 6 for "answer", while the
            // data itself stays empty. The lower-case name shows that header lookup ignores case.
            Assert.Equal("6", head.GetResponseHeader("content-length"));
            Assert.Empty(head.downloadHandler!.data!);
        }

        var seen = server.Requests.ToArray();
        Assert.Equal(["POST", "PUT", "HEAD"], seen.Select(r => r.Method));
        Assert.Equal("{\"a\":1}", Encoding.UTF8.GetString(seen[0].Body));
        Assert.Equal("application/json", seen[0].Headers["Content-Type"]);
        Assert.Equal("token-1", seen[0].Headers["Authorization"]);
        Assert.Equal([1, 2, 3], seen[1].Body);
    }

    [Fact]
    public void File_handler_writes_the_body_to_its_path()
    {
        var file = LoopbackHttpServer.Pattern(30_000);
        server.Serve("/f", file);
        // Nothing here creates "new folder", so the handler has to do it.
        var target = Path.Combine(engine.Paths.TemporaryCachePath, "new folder", "f.bin");
        using var request = Run(new WebRequest(server.Url("/f"), "GET", new FileDownloadHandler(target), null));
        Assert.Equal(WebRequestResult.Success, request.result);
        // Read while the request is still undisposed, so the file must be complete and readable as
        // soon as the request is done.
        Assert.Equal(file, File.ReadAllBytes(target));
    }

    /// <summary>
    /// Covers both ways to stop early. Neither request is in a using declaration, because when it
    /// is disposed is part of what is tested.
    /// </summary>
    [Fact]
    public void Abort_and_dispose_end_a_running_request_at_once()
    {
        server.Serve("/stall", new ServedRoute { Body = LoopbackHttpServer.Pattern(1000), StallAfter = 10 });
        var request = WebRequest.Get(server.Url("/stall"));
        var op = request.SendWebRequest();
        // Waits for the first bytes, so that Abort hits a transfer that is under way and not one
        // still connecting.
        Frames.StepUntil(engine, () => request.downloadedBytes > 0, 500);
        request.Abort();
        // No frame is stepped between Abort and this check: the operation must be done when Abort
        // returns.
        Assert.True(op.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Contains("aborted", request.error);
        // A few more frames give late events from the stopped transfer a chance to arrive; they
        // must not change the result.
        engine.StepFrames(3);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        request.Dispose();

        var handler = new RecordingHandler(64);
        var second = new WebRequest(server.Url("/stall"), "GET", handler, null);
        second.SendWebRequest();
        engine.StepFrames(2);
        second.Dispose();
        Assert.True(second.isDone);
        // As above, later frames must not bring a completion call to the handler of a disposed
        // request.
        engine.StepFrames(3);
        Assert.DoesNotContain("complete", handler.Calls);
    }

    /// <summary>An uncompressed 32-bit TGA of solid red.</summary>
    internal static byte[] Tga(int width, int height)
    {
        // An 18-byte header, then four bytes per pixel: 2 by 3 gives 18 + 24 = 42 bytes. Type 2 is
        // uncompressed true colour, with 32 bits per pixel of which 8 are alpha.
        var b = new byte[18 + width * height * 4];
        b[2] = 2;
        // Only the low byte of each 16-bit size field is written, so neither side may exceed 255.
        b[12] = (byte)width;
        b[14] = (byte)height;
        b[16] = 32;
        b[17] = 8;
        for (var i = 18; i < b.Length; i += 4)
        {
            // Pixels are stored as blue, green, red, alpha, so offset 2 is red and offset 3 is
            // opacity; the other two stay zero.
            b[i + 2] = 255;
            b[i + 3] = 255;
        }
        return b;
    }

    /// <summary>
    /// Builds a 16-bit PCM WAV file in memory. The samples are interleaved when there are several
    /// channels, so their count covers all channels together.
    /// </summary>
    internal static byte[] Wav16(short[] samples, int channels = 1, int rate = 8000)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes of the 44-byte header, hence 36 plus the
        // data: four samples give 44 in a file of 52 bytes.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, followed by bytes per sample frame; 8000 Hz mono gives 16000 and 2.
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples)
            w.Write(s);
        return m.ToArray();
    }
}
