using System.Text;
using AssetBundles;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;

namespace QuartzHaven.Host.Tests;

/// <summary>The small-file download and the requesters that keep the body in memory.</summary>
public sealed class InMemoryRequesterTests : IDisposable
{
    private readonly DownloadBench bench = new(size: 3000);

    public void Dispose()
    {
        BestHttpSmallFileResourceWebRequester.ClearPool();
        bench.Dispose();
    }

    private string CacheFolder => AssetBundleUtility.GetCacheDataPath();

    [Theory]
    [InlineData(200, true, null)]
    [InlineData(200, false, "crc check failed !")]
    [InlineData(404, true, "Request finished Successfully, but the server sent an error. Status Code: 404-Not Found Message: no")]
    public void A_small_file_reaches_the_dynamic_folder_only_whole_and_checked(int status, bool rightCrc, string? error)
    {
        bench.Server.Serve("/" + DownloadBench.Name, new ServedRoute { Status = status, Body = status == 200 ? bench.Body : "no"u8.ToArray() });
        var crc = status == 404 ? 0 : rightCrc ? bench.Crc : bench.Crc + 1;
        var requester = BestHttpSmallFileResourceWebRequester.Create(DownloadBench.Name, bench.Url, CacheFolder, crc, bench.Body.Length);
        Assert.Same(requester, BestHttpSmallFileResourceWebRequester.Create(DownloadBench.Name, "http://elsewhere/", CacheFolder, 1, 1));

        bench.Run(requester);

        Assert.Equal(1f, requester.Progress());
        Assert.Equal(error == null, requester.Success());
        Assert.Equal(error ?? "", requester.error);
        Assert.Equal(error == null, File.Exists(bench.DynamicPath));
        Assert.False(File.Exists(Path.Combine(CacheFolder, DownloadBench.Name)));
        if (error == null)
            Assert.Equal(bench.Body, File.ReadAllBytes(bench.DynamicPath));
        BestHttpSmallFileResourceWebRequester.ClearPool();
        Assert.Empty(BestHttpSmallFileResourceWebRequester.DownloadingCollection);
    }

    [Theory]
    [InlineData(150, 300, 0, 0.5f)]
    [InlineData(150, -1, 300, 0.5f)]
    [InlineData(150, -1, 0, 0f)]
    public void Small_file_progress_falls_back_on_the_catalogue_size_and_never_divides_by_zero(long downloaded, long length, int fileSize, float expected)
    {
        bench.Server.Serve("/" + DownloadBench.Name, new ServedRoute { Stall = true });
        var requester = BestHttpSmallFileResourceWebRequester.Create(DownloadBench.Name, bench.Url, CacheFolder, 0, fileSize);
        requester.OnDownloadProgressDelegate(null!, downloaded, length);
        Assert.Equal(expected, requester.Progress());
    }

    [Fact]
    public void The_streaming_in_memory_request_gives_the_body_or_the_shared_failure_texts()
    {
        bench.Server.Serve("/v.bytes", "6.0.181"u8.ToArray());
        var good = bench.Run(BestHttpResourceWebRequester.Create("v.bytes", bench.Server.Url("/v.bytes"), true));
        var missing = bench.Run(BestHttpResourceWebRequester.Create("none", bench.Server.Url("/none"), false));
        var refused = bench.Run(BestHttpResourceWebRequester.Create("x", $"http://127.0.0.1:{ClosedPort.Find()}/x", false));

        Assert.True(good.Success());
        Assert.Equal(("6.0.181", 7, null, 1f), (good.text, good.byteSize, good.error, good.Progress()));
        Assert.False(missing.Success());
        Assert.Equal("Request finished Successfully, but the server sent an error. Status Code: 404-Not Found Message: no such file", missing.error);
        Assert.False(refused.Success());
        Assert.StartsWith("Request Finished with Error! ", refused.error);
        Assert.Equal([0, 1, 2], new[] { good.Sequence, missing.Sequence, refused.Sequence }.Select(s => s - good.Sequence));
    }

    [Fact]
    public void The_engine_in_memory_request_picks_its_handler_by_type_and_names_a_protocol_error()
    {
        bench.Server.Serve("/crc.list", "a.assetbundle,1,2"u8.ToArray());
        var text = bench.Run(ResourceUnityWebRequester.Create("crc.list", bench.Server.Url("/crc.list"), true, null, 5));
        var missing = bench.Run(ResourceUnityWebRequester.Create("none", bench.Server.Url("/none"), true, null, 5));
        var clip = ResourceUnityWebRequester.Create("a.wav", bench.Server.Url("/none"), true, typeof(AudioClip), 7);
        var picture = ResourceUnityWebRequester.Create("a.png", bench.Server.Url("/none"), true, typeof(Texture2D), 7);

        Assert.True(text.Success());
        Assert.Equal(("a.assetbundle,1,2", null, 5), (text.text, text.error, text.request!.timeout));
        Assert.False(missing.Success());
        Assert.StartsWith("ProtocolError. Status Code: 404 Error: ", missing.error);
        Assert.IsType<AudioClipDownloadHandler>(clip.request!.downloadHandler);
        Assert.IsType<TextureDownloadHandler>(picture.request!.downloadHandler);
        Assert.Equal(7, clip.request.timeout);
        clip.Dispose();
        picture.Dispose();
        Assert.Null(clip.request);
    }

    [Fact]
    public void Pooled_requesters_are_reused_with_their_first_number_and_load_plain_and_cached_bundles()
    {
        var writer = new BundleWriter("ui_icons.assetbundle");
        writer.Add("Assets/AssetsPackage/UI/a.txt", AssetKind.Text, Encoding.UTF8.GetBytes("inside"));
        var bundleBytes = writer.ToArray();
        bench.Server.Serve("/ui_icons.assetbundle", bundleBytes);
        var hash = ContentHash.Of(bundleBytes);
        // A bundle from the network opens only as the installed version signed it.
        File.WriteAllBytes(AppPaths.ToFilePath(AssetBundleUtility.GetStreamingAssetsFilePath(ContentSignature.FileName)),
            TestSigningKey.Sign("1.0.0", [("ui_icons.assetbundle", bundleBytes)], []));

        var first = ResourceWebRequester.Get();
        Assert.Equal(1, first.Sequence);
        first.Init("ui_icons.assetbundle", bench.Server.Url("/ui_icons.assetbundle"), false, false, hash, FileCrc.Of(bundleBytes));
        first.Start();
        Assert.True(Frames.StepUntil(bench.Host.Runtime, () =>
        {
            first.Update();
            return first.IsDone();
        }));
        Assert.Null(first.error);
        Assert.Equal(bundleBytes.Length, first.byteSize);
        var bundle = first.assetbundle!;
        Assert.Equal("inside", bundle.LoadAsset<TextAsset>("Assets/AssetsPackage/UI/a.txt")!.text);
        bundle.Unload(true);
        first.Dispose();

        // The same hash again comes from the cache: the server sees no second request.
        var again = ResourceWebRequester.Get();
        Assert.Same(first, again);
        Assert.Equal(1, again.Sequence);
        var second = ResourceWebRequester.Get();
        Assert.Equal(2, second.Sequence);
        again.Init("ui_icons.assetbundle", bench.Server.Url("/ui_icons.assetbundle"), false, false, hash, 0);
        again.Start();
        Assert.True(Frames.StepUntil(bench.Host.Runtime, () =>
        {
            again.Update();
            return again.IsDone();
        }));
        Assert.NotNull(again.assetbundle);
        Assert.Single(bench.Server.Requests);
        again.assetbundle!.Unload(true);
        again.Dispose();

        var file = Path.Combine(bench.Host.DataDir, "ui_icons.assetbundle");
        File.WriteAllBytes(file, bundleBytes);
        var local = ABRealResourceWebRequester.Get();
        Assert.Equal(1, local.Sequence);
        local.Init("ui_icons.assetbundle", file, false);
        local.Start();
        Assert.True(Frames.StepUntil(bench.Host.Runtime, () =>
        {
            local.Update();
            return local.IsDone();
        }));
        Assert.Equal((1f, (string?)null), (local.Progress(), local.error));
        Assert.NotNull(local.assetbundle);
        local.Dispose();
        local.Dispose();
        Assert.Same(local, ABRealResourceWebRequester.Get());
        Assert.NotSame(local, ABRealResourceWebRequester.Get());
    }
}
