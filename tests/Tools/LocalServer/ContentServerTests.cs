/*
 * Exercises the content server over HTTP, with a fresh ContentServerFixture in each test so that
 * files and collected records are not shared. Ordinary requests go through the fixture's Client,
 * and hostile or unusual targets go through Raw, because a client would normalise them before
 * sending. The tests cover byte ranges, caching headers, containment within the content folder,
 * and the log endpoint, whose accepted records are read back from the fixture's Records writer.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace QuartzHaven.Tools.Tests.LocalServer;

public sealed class ContentServerTests
{
    private const string Bundle = "/kestrel/VelvetDrift/Android5/lobby.assetbundle";

    /// <summary>
    /// The file has 100 bytes, so its last offset is 99. An open end runs to 99, "-5" means the
    /// last five bytes (95 to 99), and an end of 500 is cut back to 99.
    /// </summary>
    [Theory]
    [InlineData("bytes=10-19", 10, 19)]
    [InlineData("bytes=90-", 90, 99)]
    [InlineData("bytes=-5", 95, 99)]
    [InlineData("bytes=95-500", 95, 99)]
    public async Task A_range_answers_206_with_exactly_those_bytes(string range, int from, int to)
    {
        await using var server = await ContentServerFixture.Start();
        using var request = new HttpRequestMessage(HttpMethod.Get, Bundle + "?v=1.0.7");
        request.Headers.Range = RangeHeaderValue.Parse(range);
        using var response = await server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal($"bytes {from}-{to}/100", response.Content.Headers.ContentRange!.ToString());
        // Both ends of a range are inclusive, so 10-19 is 19 - 10 + 1 = 10 bytes.
        Assert.Equal(to - from + 1, response.Content.Headers.ContentLength);
        Assert.Equal(Enumerable.Range(from, to - from + 1).Select(i => (byte)i), await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Without_a_range_the_whole_file_comes_with_its_length_and_no_licence_to_keep_it()
    {
        await using var server = await ContentServerFixture.Start();
        using var response = await server.Client.GetAsync("/kestrel/VelvetDrift/Android5/res_version.txt?v=20250101");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(5, response.Content.Headers.ContentLength);
        Assert.Equal("1.0.7", await response.Content.ReadAsStringAsync());
        // no-cache lets a client store the file but makes it check with the server before reusing
        // it.
        Assert.True(response.Headers.CacheControl!.NoCache);
        Assert.Null(response.Content.Headers.Expires);

        // HEAD must state the length a GET would have, though it sends no body.
        using var head = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, Bundle));
        Assert.Equal(100, head.Content.Headers.ContentLength);
    }

    [Fact]
    public async Task A_range_past_the_end_answers_416_with_the_real_length()
    {
        await using var server = await ContentServerFixture.Start();
        using var request = new HttpRequestMessage(HttpMethod.Get, Bundle);
        // Offset 100 is the first one past the end, which makes this the smallest start that
        // cannot be satisfied.
        request.Headers.Range = new RangeHeaderValue(100, null);
        using var response = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        Assert.Equal("bytes */100", response.Content.Headers.ContentRange!.ToString());
    }

    /// <summary>
    /// The rows mix plain, percent-encoded and partly encoded dots and slashes, backslashes, and
    /// doubled slashes that could turn the rest into an absolute path.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/kestrel/..%2F..%2Fsecret.txt")]
    [InlineData("/kestrel/%2e%2e%2f%2e%2e%2fsecret.txt")]
    [InlineData("/kestrel/..%5c..%5csecret.txt")]
    [InlineData("/kestrel\\..\\..\\secret.txt")]
    [InlineData("//secret.txt")]
    [InlineData("/%2Fetc%2Fpasswd")]
    [InlineData("//etc/passwd")]
    [InlineData("/kestrel/VelvetDrift/Android5/./../../../../secret.txt")]
    public async Task No_request_reaches_outside_the_content_folder(string target)
    {
        await using var server = await ContentServerFixture.Start();
        var (status, body) = await server.Raw(target);
        // The exact refusal status is left open, so a row may be refused at whichever stage
        // rejects it first.
        Assert.NotEqual(200, status);
        Assert.DoesNotContain(ContentServerFixture.Secret, body, StringComparison.Ordinal);
        // A Unix /etc/passwd normally contains "root:", so this catches an escape to an absolute
        // path, which the check for the fixture's secret would miss.
        Assert.DoesNotContain("root:", body, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last row names an existing folder without a trailing slash. It too must give 404 rather
    /// than a listing or a redirect.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("/kestrel/")]
    [InlineData("/kestrel/VelvetDrift/Android5")]
    public async Task Folders_are_never_listed(string target)
    {
        await using var server = await ContentServerFixture.Start();
        var (status, body) = await server.Raw(target);
        Assert.Equal(404, status);
        Assert.DoesNotContain("lobby.assetbundle", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Each_collected_record_is_one_compact_line_and_refusals_print_nothing()
    {
        await using var server = await ContentServerFixture.Start();
        // The envelope spans several lines with extra spaces, so writing the body through
        // unchanged would fail the one-line check below.
        var envelope = """
            {"sourcetype": "dr_client",
             "msg": {"pid": "4503", "bid": "1010", "state": "AppLaunch"},
             "mode": 0}
            """;
        using var ok = await server.Client.PostAsync("/send_qh_log", new StringContent(envelope, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);

        // These are cut-off JSON, two valid JSON values that are not objects, and an empty body.
        foreach (var bad in new[] { "{\"sourcetype\": ", "[1, 2]", "\"text\"", "" })
        {
            using var refused = await server.Client.PostAsync("/send_qh_log", new StringContent(bad, Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }
        // StringContent without a media type is sent as text/plain, so this also shows that a
        // record needs no JSON content type.
        using var second = await server.Client.PostAsync("/send_qh_log", new StringContent("""{"sourcetype":"dr_client","msg":{"pid":"5000"},"mode":1}"""));
        Assert.Equal(HttpStatusCode.OK, second.StatusCode);

        // Comparing the whole list, in order, proves that the four refused bodies between the two
        // accepted ones left no line.
        Assert.Equal(
            [
                """{"sourcetype":"dr_client","msg":{"pid":"4503","bid":"1010","state":"AppLaunch"},"mode":0}""",
                """{"sourcetype":"dr_client","msg":{"pid":"5000"},"mode":1}""",
            ],
            server.Records.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_over_large_record_answers_413_whether_or_not_it_declares_its_length(bool declared)
    {
        await using var server = await ContentServerFixture.Start();
        // The wrapping adds 11 bytes to 1,048,576 + 10, giving 1,048,597 bytes, slightly over 1
        // MiB.
        var big = Encoding.UTF8.GetBytes("{\"msg\": \"" + new string('x', (1 << 20) + 10) + "\"}");
        // ByteArrayContent declares its length in a header, so the server can refuse at once. The
        // streamed form reveals its size only while it is being read.
        HttpContent content = declared ? new ByteArrayContent(big) : new StreamContent(new UnseekableStream(big));
        using var response = await server.Client.PostAsync("/send_qh_log", content);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal("", server.Records.ToString());
    }

    /// <summary>A body whose length is unknown up front, so the client sends it in chunks.</summary>
    private sealed class UnseekableStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// StreamContent computes a length only for a seekable stream, so this one override is
        /// enough to leave the header out.
        /// </summary>
        public override bool CanSeek => false;
    }
}
