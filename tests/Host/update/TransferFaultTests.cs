/*
 * Downloads one file from a local server that cuts, stalls, refuses or alters its answers, and
 * checks the finished file, the partial cache file and the reported error. The main theory pairs
 * each Stack value with each fault name: a switch turns the fault into a served route, a leftover
 * partial and an expected outcome, then a second run over a sound route shows that the download
 * recovers. The other tests cover when a remembered check of a finished file stops counting, how
 * much of an error body is reported, and downloads that cannot open their cache file or lose the
 * object that runs them.
 */
using System.Security.Cryptography;
using System.Text;
using AssetBundles;
using QuartzHaven.Engine.Tests;

namespace QuartzHaven.Host.Tests;

/// <summary>Every way a transfer goes wrong, on both stacks: each ends with the right bytes or a reported failure.</summary>
public sealed class TransferFaultTests : IDisposable
{
    /// <summary>
    /// Length of the partial that an earlier run is said to have left, so a resumed request must
    /// ask for "bytes=30000-". It has to stay below the body's length, or slicing the body throws.
    /// </summary>
    private const int Kept = 30_000;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no row sees the server,
    /// cache file or stored key of another.
    /// </summary>
    private readonly DownloadBench bench = new();

    public void Dispose() => bench.Dispose();

    /// <summary>
    /// Pairs every stack with every fault. A name added here needs an arm in the switch of the test
    /// below, which throws for names it does not know.
    /// </summary>
    public static TheoryData<Stack, string> Faults()
    {
        var data = new TheoryData<Stack, string>();
        foreach (var stack in Enum.GetValues<Stack>())
        {
            foreach (var fault in new[] { "cut body", "ignored range", "416", "500", "stall", "damaged partial", "wrong offset", "wrong bytes" })
                data.Add(stack, fault);
        }
        return data;
    }

    /// <summary>
    /// Runs the download twice on the same paths: first against the faulty route, where the outcome
    /// must match the switch's row, then against a sound one, where it must succeed from whatever
    /// the first run left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_transfer_never_leaves_wrong_bytes_and_the_next_attempt_gets_the_file(Stack stack, string fault)
    {
        var full = bench.Body.Length;
        // The CRC as culture-free decimal text. It is stored beside the partial file and marks
        // which content the partial belongs to.
        var key = bench.Crc.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Every byte is inverted, so none matches the real beginning, while the length still looks
        // right for a resume.
        var damaged = bench.Body[..Kept].Select(b => (byte)~b).ToArray();
        // (route, partial left by an earlier run, expected error text, partial file and key survive the failure)
        var (route, partial, error, keeps) = fault switch
        {
            "cut body" => (new ServedRoute { Body = bench.Body, CutAfter = 50_000 }, null,
                stack == Stack.StreamingClient ? "Request Finished with Error! " : "Web request finished with an error!", true),
            "ignored range" => (new ServedRoute { Body = bench.Body, IgnoreRange = true }, bench.Body[..Kept], null, true),
            "416" => (Refusal(416, "bytes */" + full), bench.Body[..Kept],
                stack == Stack.StreamingClient ? "Request finished Successfully, but the server sent an error. Status Code: 416-" : "Web request finished with an error! Status Code: 416", false),
            // Only the engine-request download keeps its partial file through a server error.
            "500" => (Refusal(500, null), bench.Body[..Kept],
                stack == Stack.StreamingClient ? "Request finished Successfully, but the server sent an error. Status Code: 500-" : "Web request finished with an error! Status Code: 500", stack == Stack.EngineRequest),
            "stall" => (new ServedRoute { Body = bench.Body, StallAfter = 50_000 }, null, "Processing the request Timed Out!", true),
            "damaged partial" => (new ServedRoute { Body = bench.Body }, damaged, "crc check failed !", false),
            // A whole file written in one go is checked from the bytes as they arrived, not read back.
            "wrong bytes" => (new ServedRoute { Body = Flipped(bench.Body) }, null, "crc check failed !", false),
            "wrong offset" => (new ServedRoute
            {
                Status = 206,
                Body = bench.Body,
                Headers = new Dictionary<string, string> { ["Content-Range"] = $"bytes 0-{full - 1}/{full}" },
            }, bench.Body[..Kept], "Range answer does not fit the file", false),
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };
        bench.Server.Serve("/" + DownloadBench.Name, route);
        if (fault == "stall")
            bench.ExpectStall();
        // The partial and its key must be in place before the request is created. Rows with a null
        // partial start from an empty cache.
        if (partial != null)
            bench.LeavePartial(partial, key);

        var first = bench.Run(bench.Create(stack));
        // A damaged partial is resumed like a good one, since its key fits; the damage shows up in
        // the CRC of the whole file.
        if (partial != null)
            Assert.Equal("bytes=" + Kept + "-", bench.Ranges()[0]);

        // Among the rows only "ignored range" has no error: the server sends the whole body
        // despite the range, so it must replace the 30,000 bytes on disk. Appending it would give
        // a file that is too long.
        if (error == null)
        {
            Assert.True(first.Success(), first.error);
            Assert.Equal(bench.Body, File.ReadAllBytes(bench.DynamicPath));
            return;
        }
        Assert.False(first.Success());
        Assert.Contains(error, first.error);
        // A server's error text is part of the failure, streamed or not.
        if (stack == Stack.StreamingClient && fault is "416" or "500")
            Assert.EndsWith(" Message: busy", first.error);
        Assert.False(File.Exists(bench.DynamicPath));
        // A missing cache file counts as empty, so the checks below serve for both a deleted and a
        // kept partial.
        var left = File.Exists(bench.CachePath) ? File.ReadAllBytes(bench.CachePath) : [];
        // Whatever stays behind is a true beginning of the file, never a shifted or foreign piece.
        Assert.Equal(bench.Body[..left.Length], left);
        if (keeps)
        {
            // At least one byte must remain, or nothing was kept, and fewer than the full length,
            // or the transfer was not broken.
            Assert.InRange(left.Length, 1, full - 1);
            Assert.Equal(key, bench.StoredKey);
        }
        else
        {
            Assert.Empty(left);
        }

        // Both requests use the same cache path, so the first is let go before the second is
        // created.
        first.Dispose();
        bench.Server.Serve("/" + DownloadBench.Name, bench.Body);
        // The first run's requests stay in the server's record, so this count is the index of the
        // second run's first request.
        var requestsBefore = bench.Server.Requests.Count;
        var second = bench.Run(bench.Create(stack));
        Assert.True(second.Success(), second.error);
        Assert.Equal(bench.Body, File.ReadAllBytes(bench.DynamicPath));
        // If 30,000 bytes were left, the second run must ask for "bytes=30000-"; if none were
        // left, it must send no range at all.
        Assert.Equal(left.Length > 0 ? "bytes=" + left.Length + "-" : "", bench.Ranges()[requestsBefore]);
    }

    [Theory]
    [InlineData(Stack.StreamingClient)]
    [InlineData(Stack.EngineRequest)]
    public void A_checked_file_stays_checked_only_while_it_is_unchanged(Stack stack)
    {
        var request = bench.Run(bench.Create(stack, copy: false));
        Assert.True(request.Success(), request.error);
        Assert.True(request.HasChecked(bench.CachePath, bench.Crc));
        // The check is remembered for one CRC, so asking about another value must not be answered
        // from it.
        Assert.False(request.HasChecked(bench.CachePath, bench.Crc + 1));

        // Same length, other bytes, a later write: whoever relies on the check must read the file again.
        var written = File.GetLastWriteTimeUtc(bench.CachePath);
        File.WriteAllBytes(bench.CachePath, Flipped(bench.Body));
        // The length is unchanged, so the write time has to give the change away. Moving it two
        // seconds ahead makes it differ even where file times are coarse.
        File.SetLastWriteTimeUtc(bench.CachePath, written.AddSeconds(2));
        Assert.False(request.HasChecked(bench.CachePath, bench.Crc));
    }

    [Theory]
    [InlineData(Stack.StreamingClient)]
    [InlineData(Stack.EngineRequest)]
    public void A_file_changed_after_its_download_is_hashed_again_for_its_signature(Stack stack)
    {
        using var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(TestSigningKey.PublicKey), out _);
        // The list is signed in memory for one plain file and no dynamic bundles, then read back
        // with the public half of the key.
        var list = ContentSignature.Read(TestSigningKey.Sign("1.0.1", [(DownloadBench.Name, bench.Body)], []), key);
        var request = bench.Run(bench.Create(stack, copy: false));
        Assert.True(request.Success(), request.error);
        // The streaming stack hashed the bytes as it wrote them, the engine-request stack on its CRC's worker.
        Assert.Equal(SHA256.HashData(bench.Body), request.CheckedSha256(bench.CachePath, bench.Crc));
        Assert.True(list.CoversFile(DownloadBench.Name, bench.CachePath, request.CheckedSha256(bench.CachePath, bench.Crc)));

        var written = File.GetLastWriteTimeUtc(bench.CachePath);
        File.WriteAllBytes(bench.CachePath, Flipped(bench.Body));
        File.SetLastWriteTimeUtc(bench.CachePath, written.AddSeconds(2));
        // The digest taken at download time would still match the list; only a fresh read finds the change.
        Assert.Null(request.CheckedSha256(bench.CachePath, bench.Crc));
        Assert.False(list.CoversFile(DownloadBench.Name, bench.CachePath, request.CheckedSha256(bench.CachePath, bench.Crc)));
    }

    [Fact]
    public void A_streamed_error_answer_keeps_a_bounded_part_of_its_body_in_the_failure()
    {
        bench.Server.Serve("/" + DownloadBench.Name, new ServedRoute { Status = 500, Body = Encoding.ASCII.GetBytes(new string('x', 100_000)) });
        using var lua = ManagerRig.Lua();
        var request = (BaseResourceWebRequester)lua.DoString($"""
            return Host.AssetBundles.BestHttpLargeFileResourceWebRequester.Create("{DownloadBench.Name}", "{bench.Url}", "{bench.Folder}", 0, 0, true, false)
            """)[0]!;
        bench.Run(request);
        // The marker must stand directly before the kept characters, so a body cut one character
        // longer or shorter fails too.
        Assert.EndsWith(" Message: " + new string('x', StreamingFailure.StreamedBodyLimit), request.error);
    }

    [Fact]
    public void An_engine_request_download_whose_cache_file_cannot_be_opened_ends_failed_and_names_the_file()
    {
        // A folder where the file should be: the handler cannot open it, as with no write right or no handles left.
        Directory.CreateDirectory(bench.CachePath);
        using var lua = ManagerRig.Lua();
        var request = (BaseResourceWebRequester)lua.DoString($"""
            return Host.AssetBundles.LargeFileResourceUnityWebRequester.Create("{DownloadBench.Name}", "{bench.Url}", "{bench.Folder}", {bench.Crc}, {bench.Body.Length}, true, false)
            """)[0]!;
        bench.Run(request);
        Assert.False(request.Success());
        Assert.Contains("the cache file " + bench.CachePath + " cannot be opened", request.error);
        // The failure must come before anything is sent, so the server has seen no request.
        Assert.Empty(bench.Server.Requests);
    }

    [Fact]
    public void An_engine_request_download_whose_asset_manager_object_is_destroyed_ends_failed_and_says_why()
    {
        // The answer stalls after ten bytes, which keeps the download running until the test
        // destroys its owner.
        bench.Server.Serve("/" + DownloadBench.Name, new ServedRoute { Body = bench.Body, StallAfter = 10 });
        using var lua = ManagerRig.Lua();
        // The request is stored in a Lua global, not a local, because later chunks in this test
        // ask it for its state.
        var request = (LargeFileResourceUnityWebRequester)lua.DoString($"""
            request = Host.AssetBundles.LargeFileResourceUnityWebRequester.Create("{DownloadBench.Name}", "{bench.Url}", "{bench.Folder}", {bench.Crc}, {bench.Body.Length}, true, false)
            return request
            """)[0]!;
        // The routine is held in a private field that is found by name, so renaming coRequest
        // breaks this test at run time and not at compile time.
        var routine = (Engine.Routine)typeof(LargeFileResourceUnityWebRequester)
            .GetField("coRequest", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(request)!;
        // Shows that the manager owns the routine; otherwise destroying its scene object below
        // would prove nothing about this download.
        Assert.Same(KilnBundleManager.Instance, routine.Owner);
        bench.Host.Frames(2);
        Assert.False((bool)lua.DoString("return request:IsDone()")[0]!);

        Engine.EngineObject.Destroy(KilnBundleManager.Instance.SceneObject);
        bench.Host.Frames(1);
        Assert.True(routine.IsDone);
        var ended = lua.DoString("return request:IsDone(), request:Success(), request.error");
        Assert.Equal(new object?[] { true, false }, ended[..2]);
        Assert.Contains("object that ran the download of " + bench.Url + " was destroyed", (string)ended[2]!);
        Assert.Null(request.GetRequest());
    }

    /// <summary>
    /// Changes the last byte of a copy, so the length and the rest of the content stay equal while
    /// the CRC and digest differ. The copy matters because the bench's body is also the expected
    /// result. An empty body would throw.
    /// </summary>
    private static byte[] Flipped(byte[] body)
    {
        var copy = body.ToArray();
        copy[^1] ^= 0xFF;
        return copy;
    }

    /// <summary>
    /// An error answer with a short body, "busy", which the streaming stack must repeat at the end
    /// of its error text. A Content-Range header is sent only when one is given, as in the 416 row.
    /// </summary>
    private static ServedRoute Refusal(int status, string? contentRange) => new()
    {
        Status = status,
        Body = "busy"u8.ToArray(),
        Headers = contentRange == null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["Content-Range"] = contentRange },
    };
}
