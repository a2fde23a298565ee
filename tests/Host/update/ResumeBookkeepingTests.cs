using System.Globalization;
using AssetBundles;
using QuartzHaven.Engine.Tests;

namespace QuartzHaven.Host.Tests;

/// <summary>What a later run makes of the cache file and key that an earlier one left, on both stacks.</summary>
public sealed class ResumeBookkeepingTests : IDisposable
{
    private const int Kept = 30_000;
    private readonly DownloadBench bench = new();

    public void Dispose() => bench.Dispose();

    private string CrcText => bench.Crc.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(Stack.StreamingClient, "matching")]
    [InlineData(Stack.StreamingClient, "missing")]
    [InlineData(Stack.StreamingClient, "other")]
    [InlineData(Stack.EngineRequest, "matching")]
    [InlineData(Stack.EngineRequest, "missing")]
    [InlineData(Stack.EngineRequest, "other")]
    public void A_partial_file_from_a_killed_run_is_resumed_only_under_its_own_crc_key(Stack stack, string key)
    {
        bench.LeavePartial(bench.Body[..Kept], key switch { "matching" => CrcText, "other" => "12345", _ => null });

        var requester = bench.Run(bench.Create(stack));

        Assert.True(requester.Success(), requester.error);
        Assert.Equal(bench.Body, File.ReadAllBytes(bench.DynamicPath));
        Assert.Equal([key == "matching" ? "bytes=" + Kept + "-" : ""], bench.Ranges());
        Assert.Equal(CrcText, bench.StoredKey);
        if (key != "matching")
            Assert.Contains(key == "missing" ? "CrcStatus=crc not exist" : "CrcStatus=crc invalid, NewCrc=" + CrcText + ", OldCrc=12345", requester.GetDebugInfo());
    }

    public static TheoryData<Stack, string, bool, string?> CacheCases()
    {
        var data = new TheoryData<Stack, string, bool, string?>();
        foreach (var stack in Enum.GetValues<Stack>())
        {
            // (case, finished without a request, the range asked for otherwise)
            data.Add(stack, "whole file, matching crc", true, null);
            data.Add(stack, "beginning, no crc, no size", true, null);
            data.Add(stack, "beginning, no crc, known size", false, "bytes=" + Kept + "-");
            data.Add(stack, "whole length, damaged", false, "");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CacheCases))]
    public void A_cache_file_counts_as_complete_only_when_its_crc_or_its_size_says_so(Stack stack, string state, bool doneAtInit, string? range)
    {
        var (bytes, crc, size) = state switch
        {
            "whole file, matching crc" => (bench.Body, bench.Crc, bench.Body.Length),
            "beginning, no crc, no size" => (bench.Body[..Kept], 0u, 0),
            "beginning, no crc, known size" => (bench.Body[..Kept], 0u, bench.Body.Length),
            _ => (bench.Body.Select(b => (byte)(b ^ 1)).ToArray(), bench.Crc, bench.Body.Length),
        };
        bench.LeavePartial(bytes, crc.ToString(CultureInfo.InvariantCulture));
        bench.SignInstalled(doneAtInit ? bytes : bench.Body);

        var requester = bench.Create(stack, crc, size);

        Assert.Equal(doneAtInit, requester.IsDone());
        bench.Run(requester);
        Assert.True(requester.Success(), requester.error);
        Assert.Equal(doneAtInit ? bytes : bench.Body, File.ReadAllBytes(bench.DynamicPath));
        Assert.Equal(range == null ? [] : [range], bench.Ranges());
    }

    [Theory]
    [InlineData(Stack.StreamingClient)]
    [InlineData(Stack.EngineRequest)]
    public void Without_range_download_a_failure_drops_the_partial_file_and_its_key(Stack stack)
    {
        bench.Server.Serve("/" + DownloadBench.Name, new ServedRoute { Body = bench.Body, StallAfter = 50_000 });
        bench.ExpectStall();
        bench.LeavePartial(bench.Body[..Kept], CrcText);

        var requester = bench.Run(bench.Create(stack, range: false));

        Assert.Equal("Processing the request Timed Out!", requester.error);
        Assert.Equal([""], bench.Ranges());
        Assert.False(File.Exists(bench.CachePath));
        Assert.Null(bench.StoredKey);
    }

    [Theory]
    [InlineData(Stack.StreamingClient)]
    [InlineData(Stack.EngineRequest)]
    public void A_second_create_returns_the_running_download_and_clear_pool_disposes_every_one(Stack stack)
    {
        bench.Server.Serve("/" + DownloadBench.Name, new ServedRoute { Body = bench.Body, PieceSize = 10_000, PieceDelay = TimeSpan.FromMilliseconds(20) });
        var first = bench.Create(stack);
        var again = bench.Create(stack, crc: 1, size: 5);

        Assert.Same(first, again);
        Assert.Equal(bench.Crc, again.crc);
        Assert.Contains(bench.Host.Sink.Texts, t => t.EndsWith(" Create existed file=" + DownloadBench.Name, StringComparison.Ordinal));

        Clear(stack);
        Assert.Equal(0, Registered(stack));
        // A disposed download is stopped for good: it never ends, nothing reaches its folder.
        bench.Host.Runtime.StepFrames(30);
        Assert.False(first.IsDone());
        Assert.False(File.Exists(bench.DynamicPath));

        var fresh = bench.Create(stack);
        Assert.NotSame(first, fresh);
        Assert.Equal(first.Sequence + 1, fresh.Sequence);
        bench.Run(fresh);
        Assert.True(fresh.Success(), fresh.error);
        Assert.Equal(1, Registered(stack));
        Clear(stack);
        Assert.Equal(0, Registered(stack));
    }

    [Theory]
    [InlineData(Stack.StreamingClient)]
    [InlineData(Stack.EngineRequest)]
    public void A_file_name_that_climbs_out_of_the_cache_folder_fails_without_touching_the_disk(Stack stack)
    {
        const string Escaping = "../escaped.assetbundle";
        var outside = Path.GetFullPath(Path.Combine(bench.Folder, Escaping));
        var requester = stack == Stack.StreamingClient
            ? (BaseResourceWebRequester)BestHttpLargeFileResourceWebRequester.Create(Escaping, bench.Url, bench.Folder, 0, 0, true, false)
            : LargeFileResourceUnityWebRequester.Create(Escaping, bench.Url, bench.Folder, 0, 0, true, false);

        Assert.True(requester.IsDone());
        Assert.False(requester.Success());
        Assert.StartsWith("StartInit :", requester.error, StringComparison.Ordinal);
        Assert.Empty(bench.Server.Requests);
        Assert.False(File.Exists(outside));
    }

    [Theory]
    [InlineData(Stack.StreamingClient)]
    [InlineData(Stack.EngineRequest)]
    public void Starting_again_after_a_clearing_failure_asks_for_the_whole_file_not_the_old_offset(Stack stack)
    {
        bench.Server.Serve("/" + DownloadBench.Name, new ServedRoute { Status = 416, Headers = new Dictionary<string, string> { ["Content-Range"] = "bytes */100000" } });
        bench.LeavePartial(bench.Body[..Kept], CrcText);
        var requester = bench.Run(bench.Create(stack));
        Assert.False(requester.Success());

        bench.Server.Serve("/" + DownloadBench.Name, bench.Body);
        if (requester is BestHttpLargeFileResourceWebRequester streaming)
            streaming.Start();
        else
            ((LargeFileResourceUnityWebRequester)requester).Start();
        Assert.False(requester.IsDone());
        bench.Run(requester);

        Assert.True(requester.Success(), requester.error);
        Assert.Equal(["bytes=" + Kept + "-", ""], bench.Ranges());
        Assert.Equal(bench.Body, File.ReadAllBytes(bench.DynamicPath));
    }

    [Fact]
    public void Streaming_progress_starts_from_the_partial_file_and_with_no_size_stays_zero_after_the_end()
    {
        bench.LeavePartial(bench.Body[..Kept], CrcText);
        var sized = bench.Create(Stack.StreamingClient);
        Assert.Equal(0.3f, sized.Progress(), 3);
        bench.Run(sized);
        Assert.Equal(1f, sized.Progress());
        sized.Dispose();

        GameUtility.SafeDeleteFile(bench.DynamicPath);
        var unsized = bench.Run(bench.Create(Stack.StreamingClient, size: 0));
        Assert.True(unsized.Success(), unsized.error);
        Assert.Equal(0f, unsized.Progress());
    }

    private static void Clear(Stack stack)
    {
        if (stack == Stack.StreamingClient)
            BestHttpLargeFileResourceWebRequester.ClearPool();
        else
            LargeFileResourceUnityWebRequester.ClearPool();
    }

    private static int Registered(Stack stack) => stack == Stack.StreamingClient
        ? BestHttpLargeFileResourceWebRequester.DownloadingCollection.Count
        : LargeFileResourceUnityWebRequester.DownloadingCollection.Count;
}
