/*
 * Runs the static asset loader against small bundles packed on the spot and checks requests,
 * bundles and references from load to unload. Start packs the content and starts a host. A test
 * then asks Assets for a request and moves time by hand, with Frames for a fixed number of frames
 * and Until for as long as a request needs. Because the loader's state is static, it is shared
 * between hosts, so a test must dispose its host before another one starts. Frame counts matter
 * here: releasing, failing and unloading take effect during a later frame, not inside the call.
 */
using AssetBundles;
using kiln;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class LoaderTests
{
    /// <summary>
    /// Packs a chain of three bundles: themes/egypt needs ui, and ui needs shared. One load of an
    /// Egypt asset therefore covers a direct and an indirect dependency. The caller owns the host
    /// and must dispose it; the content is returned so that a test can delete or replace packed
    /// files.
    /// </summary>
    private static (HostEngine Host, PackedContent Content) Start()
    {
        var host = new HostEngine();
        var content = new PackedContent();
        content.Add("Shared", ["common.txt"]);
        // The offset puts the bundle's data 777 bytes into its file, so a load that ignored
        // offsets would fail on ui and on whatever depends on it.
        content.Add("UI", ["a.txt", "b.txt"], ["shared.assetbundle"], offset: 777);
        content.Add("Themes/Egypt", ["intro.txt"], ["ui.assetbundle"], inPackage: false);
        content.Start(host);
        return (host, content);
    }

    /// <summary>
    /// Follows one request through its whole life: load, second reference, both releases, then the
    /// request and its bundles going in that order.
    /// </summary>
    [Fact]
    public void Assets_load_with_their_dependencies_and_byte_offsets_and_go_the_frame_after_release()
    {
        var (host, _) = Start();
        using var _h = host;
        var first = Assets.LoadAsset("Themes/Egypt/intro.txt", typeof(TextAsset))!;
        Assert.Equal(LoadState.Loaded, first.loadState);
        Assert.Null(first.error);
        Assert.Equal("text of Themes/Egypt/intro.txt", ((TextAsset)first.asset!).text);
        Assert.NotNull(AssetBundle.Find("shared.assetbundle"));
        // The second load returns the registered request and only raises its count to 2, so two
        // releases are needed before it may go.
        var second = Assets.LoadAsset("Themes/Egypt/intro.txt", typeof(TextAsset));
        Assert.Same(first, second);
        Assert.Equal(2, first.refCount);

        first.Release();
        // One reference is left after the first release, so even two frames must not drop the
        // request.
        host.Frames(2);
        Assert.NotNull(Assets.GetAssetRequest("Themes/Egypt/intro.txt"));
        first.Release();
        host.Frames(1);
        Assert.Null(Assets.GetAssetRequest("Themes/Egypt/intro.txt"));
        Assert.Equal(LoadState.Unload, first.loadState);
        // The bundles go later than the asset: the request leaves the register in the first frame
        // after the last release, and its bundles are checked one frame after that.
        host.Frames(1);
        Assert.Empty(Assets.RegisteredBundles);
        Assert.Null(AssetBundle.Find("themes/egypt.assetbundle"));
        Assert.Null(AssetBundle.Find("ui.assetbundle"));
    }

    /// <summary>
    /// The packed asset is named UI/link0.asset.json, while callers ask for UI/link0.asset. Both
    /// paths must lead to the same loaded object.
    /// </summary>
    [Fact]
    public void A_json_asset_is_found_by_its_name_without_the_json_ending()
    {
        var (host, _) = Start();
        using var _h = host;
        Assert.True(Assets.GetAssetBundleName("UI/link0.asset", out var bundle, out _));
        Assert.Equal("ui.assetbundle", bundle);
        var request = Assets.LoadAsset("UI/link0.asset", typeof(Asset))!;
        Assert.Null(request.error);
        Assert.NotNull(request.asset);
        // The request is known by the path asked for; the bundle's own name is a path of its own.
        Assert.Equal(("UI/link0.asset", "UI/link0.asset"), (request.name, request.url));
        Assert.Same(request, Assets.GetAssetRequest("UI/link0.asset"));
        Assert.Same(request.asset, Assets.LoadAsset("UI/link0.asset.json", typeof(Asset))!.asset);
    }

    /// <summary>
    /// Covers both ways an async request can finish: by frames passing, or by a sync load of the
    /// same path that completes it within the call.
    /// </summary>
    [Fact]
    public void An_async_load_completes_on_a_later_frame_once_and_a_sync_load_forces_it()
    {
        var (host, _) = Start();
        using var _h = host;
        var calls = 0;
        var request = Assets.LoadAssetAsync("UI/a.txt", typeof(TextAsset))!;
        request.completed = r => calls++;
        Assert.False(request.isDone);
        // Nothing of the asset itself is loaded yet, so progress stays within the 0.3 share that
        // belongs to the bundles.
        Assert.InRange(request.progress, 0, 0.3f);
        host.Until(request);
        Assert.Equal("text of UI/a.txt", ((TextAsset)request.asset!).text);
        // Two more frames give a repeated callback the chance to show up before the calls are
        // counted.
        host.Frames(2);
        Assert.Equal(1, calls);

        var pending = Assets.LoadAssetAsync("UI/b.txt", typeof(TextAsset))!;
        // The sync load must finish the pending request rather than make a second one, so whoever
        // holds the async request sees it done as well.
        var forced = Assets.LoadAsset("UI/b.txt", typeof(TextAsset))!;
        Assert.Same(pending, forced);
        Assert.True(forced.isDone);
        Assert.Equal("text of UI/b.txt", ((TextAsset)forced.asset!).text);
    }

    /// <summary>
    /// Marks an asset request and a bundle as resident, releases their only references and lets
    /// three frames pass. Both must still be there, and only Clear takes them away, together with
    /// the manifest.
    /// </summary>
    [Fact]
    public void Resident_requests_outlive_their_references_until_cleared()
    {
        var (host, _) = Start();
        using var _h = host;
        var asset = Assets.LoadAsset("Shared/common.txt", typeof(TextAsset))!;
        asset.SetResidentState(2);
        asset.Release();
        var bundle = Assets.LoadBundle("ui.assetbundle")!;
        Assets.SetBundleResident("ui.assetbundle", true);
        bundle.Release();
        host.Frames(3);
        Assert.NotNull(Assets.GetAssetRequest("Shared/common.txt"));
        Assert.True(Assets.IsBundleResident("ui.assetbundle"));
        Assert.NotNull(AssetBundle.Find("ui.assetbundle"));

        // Marking a bundle that is not loaded only logs a message; it neither loads the bundle nor
        // raises.
        Assets.SetBundleResident("never.assetbundle", true);
        Assert.Contains(host.Sink.Texts, t => t == "When set bundle [never.assetbundle] resident, bundle not loaded.");

        Assets.Clear();
        Assert.Null(Assets.GetAssetRequest("Shared/common.txt"));
        Assert.Null(AssetBundle.Find("ui.assetbundle"));
        Assert.Null(Assets.curManifest);
    }

    /// <summary>
    /// A failed load still ends in the state Loaded, so callers must look at error and not at the
    /// state. The cases are an unknown path, an asset of the wrong type and a missing dependency
    /// file, the last both sync and async.
    /// </summary>
    [Fact]
    public void Failed_loads_end_loaded_with_the_reason()
    {
        var (host, content) = Start();
        using var _h = host;
        var plain = Assets.LoadAsset("Nowhere/x.txt", typeof(TextAsset))!;
        Assert.Equal((LoadState.Loaded, "error! file not exist:Nowhere/x.txt"), (plain.loadState, plain.error));

        string? seen = null;
        // The path exists but holds a text, so asking for a texture loads the bundles and then
        // finds no asset. The callback must already see the error.
        var missing = Assets.LoadAssetAsync("Themes/Egypt/intro.txt", typeof(Texture2D))!;
        missing.completed = r => seen = r.error;
        host.Until(missing);
        Assert.Equal(("asset == null", "asset == null"), (missing.error, seen));

        // The expected file error also shows that the failed request above let go of the shared
        // bundle; had it stayed loaded, the deleted file would not have been needed.
        File.Delete(Path.Combine(content.StreamingFolder, "shared.assetbundle"));
        var sync = Assets.LoadAsset("Shared/common.txt", typeof(TextAsset))!;
        Assert.Equal(LoadState.Loaded, sync.loadState);
        Assert.EndsWith("shared.assetbundle LoadFromFile failed.", sync.error);
        Assert.Null(sync.asset);

        var async = Assets.LoadAssetAsync("UI/a.txt", typeof(TextAsset))!;
        host.Until(async);
        Assert.EndsWith("shared.assetbundle LoadFromFile failed.", async.error);
        // The asset load inside the bundle must not have been started, since a bundle it depends
        // on failed.
        Assert.Null(((BundleAssetAsyncRequest)async)._request);

    }

    /// <summary>
    /// Two loads of the same bad path take two references and the failure gives one back. The other
    /// keeps the request registered, so a third load gets the same finished request instead of a
    /// new attempt.
    /// </summary>
    [Fact]
    public void A_failed_request_that_someone_still_holds_stays_registered_with_its_error()
    {
        var (host, _) = Start();
        using var _h = host;
        var a = Assets.LoadAsset("Nowhere/x.txt", null)!;
        Assets.LoadAsset("Nowhere/x.txt", null);
        host.Frames(2);
        Assert.Contains(host.Sink.Texts, t => t == "Load failed: Nowhere/x.txt(error! file not exist:Nowhere/x.txt)");
        Assert.Same(a, Assets.LoadAsset("Nowhere/x.txt", null));
        Assert.True(a.isDone);
    }

    /// <summary>
    /// With a limit of 2 and five independent bundles, the first frame starts two and leaves 5 - 2
    /// = 3 queued. Later frames start more only as loading ones finish, which the loop checks
    /// before each frame.
    /// </summary>
    [Fact]
    public void At_most_the_set_number_of_bundles_load_over_frames_at_once()
    {
        using var host = new HostEngine();
        var content = new PackedContent();
        var names = Enumerable.Range(0, 5).Select(i => content.Add("B" + i, ["x.txt"])).ToList();
        content.Start(host);
        Assets.SetMaxBundlesPerframe(2);
        var requests = names.Select(n => Assets.LoadBundleAsync(n)!).ToList();
        Assert.Equal(5, Assets.QueuedBundles.Count);
        host.Frames(1);
        Assert.Equal(3, Assets.QueuedBundles.Count);
        // The loads run on worker threads, so the bound is real time: on a busy machine frames outrun them.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 30 && requests.Any(r => !r.isDone))
        {
            Assert.InRange(Assets.LoadingBundles.Count, 0, 2);
            host.Frames(1);
            Thread.Yield();
        }
        Assert.All(requests, r => Assert.NotNull(r.assetBundle));
        Assert.Empty(Assets.QueuedBundles);
    }

    /// <summary>
    /// The limit of 1 makes the queue strict: if the first bundle, already finished by the sync
    /// load, kept the only slot, the second would never start and the wait would run out.
    /// </summary>
    [Fact]
    public void A_queued_bundle_that_a_sync_load_started_does_not_hold_up_the_queue()
    {
        using var host = new HostEngine();
        var content = new PackedContent();
        var first = content.Add("Q0", ["x.txt"]);
        var second = content.Add("Q1", ["x.txt"]);
        content.Start(host);
        Assets.SetMaxBundlesPerframe(1);
        Assets.LoadBundleAsync(first);
        Assert.True(Assets.LoadBundle(first)!.isDone);
        var waiting = Assets.LoadBundleAsync(second)!;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 30 && !waiting.isDone)
        {
            host.Frames(1);
            Thread.Yield();
        }
        Assert.NotNull(waiting.assetBundle);
        Assert.Empty(Assets.QueuedBundles);
    }

    /// <summary>
    /// The bundles here contain no scene file, so even with the chain complete the scene load fails
    /// by itself. That tells the two failures apart: in the first half _request exists, in the
    /// second a missing dependency stops the load before it is made.
    /// </summary>
    [Fact]
    public void An_async_scene_load_waits_for_its_whole_bundle_chain_and_a_failed_dependency_stops_it()
    {
        var (host, _) = Start();
        using (host)
        {
            var loaded = Assets.LoadSceneAsync("themes/egypt.assetbundle", additive: true);
            // The two children are the dependencies of themes/egypt: ui, and shared through ui.
            Assert.Equal(2, loaded.children.Count);
            host.Until(loaded);
            // The scene load itself started only once the chain was in; having failed, it gave the chain back.
            Assert.NotNull(loaded._request);
            Assert.Equal("the scene egypt could not be loaded", loaded.error);
            Assert.Empty(loaded.children);
        }

        var (again, content) = Start();
        using var _a = again;
        File.Delete(Path.Combine(content.StreamingFolder, "shared.assetbundle"));
        var broken = Assets.LoadSceneAsync("ui.assetbundle", additive: true);
        again.Until(broken);
        Assert.StartsWith("unable to load assetBundle:", broken.error);
        Assert.EndsWith("shared.assetbundle", broken.error);
        Assert.Null(broken._request);
    }

    /// <summary>
    /// The missing file is not noticed by the call, which returns a request in the state Loading;
    /// the error arrives with a later frame. A name that is empty or leads out of the folder gets
    /// null instead of a request.
    /// </summary>
    [Fact]
    public void A_bundle_file_that_is_missing_ends_the_async_load_instead_of_hanging()
    {
        var (host, content) = Start();
        using var _h = host;
        File.Delete(Path.Combine(content.StreamingFolder, "ui.assetbundle"));
        var request = Assets.LoadBundleAsync("ui.assetbundle")!;
        Assert.Equal(LoadState.Loading, request.loadState);
        host.Until(request);
        Assert.Equal("unable to load assetBundle:" + request.url, request.error);
        Assert.Null(Assets.LoadBundle("../outside.assetbundle"));
        Assert.Null(Assets.LoadBundle(""));
    }

    /// <summary>
    /// Objects that require a request share one reference, which is given back only when the last
    /// of them is destroyed.
    /// </summary>
    [Fact]
    public void The_list_of_required_objects_gives_its_reference_back_when_the_front_ones_are_gone()
    {
        var (host, _) = Start();
        using var _h = host;
        var request = Assets.LoadAsset("UI/a.txt", typeof(TextAsset))!;
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        request.Require(first);
        Assets.LoadAsset("UI/a.txt", typeof(TextAsset))!.Require(second);
        // The second load raised the count to 2, and Require brought it back to 1 because the list
        // already holds a reference.
        Assert.Equal(1, request.refCount);
        // Destroying the later object first leaves the front one alive, so the reference must
        // survive the three frames.
        EngineObject.Destroy(second);
        host.Frames(3);
        Assert.Equal(1, request.refCount);
        EngineObject.Destroy(first);
        host.Frames(1);
        host.Frames(1);
        Assert.Equal(0, request.refCount);
        Assert.Equal(LoadState.Unload, request.loadState);
    }

    /// <summary>
    /// Checks lookups by path, by bundle name and by file URL. Dependencies come with the direct
    /// one first, then those behind it: ui before shared for themes/egypt. A file URL gives a
    /// WebAssetRequest, which carries its content in text.
    /// </summary>
    [Fact]
    public void Maps_and_files_by_address_are_found_without_the_map()
    {
        var (host, content) = Start();
        using var _h = host;
        Assert.True(Assets.GetAssetBundleName("Assets/AssetsPackage/AssetsMap2.bytes", out var bundle, out var asset));
        Assert.Equal(("assetsmap2_bytes.assetbundle", "Assets/AssetsPackage/AssetsMap2.bytes"), (bundle, asset));
        Assert.Equal(["UI/a.txt", "UI/b.txt", "UI/link0.asset.json"], Assets.GetAllAssetsNames("ui.assetbundle"));
        Assert.Equal(["shared.assetbundle"], Assets.GetAllDependencies("ui.assetbundle"));
        Assert.Equal(["ui.assetbundle", "shared.assetbundle"], Assets.GetAllDependencies("themes/egypt.assetbundle"));

        var file = Assets.LoadAssetAsync(AssetBundleUtility.GetAssetBundleFileUrl(GameUtility.GetCrcFileName(), true), typeof(TextAsset))!;
        Assert.IsType<WebAssetRequest>(file);
        host.Until(file);
        Assert.Contains("\nshared.assetbundle,1,", file.text);
    }

    /// <summary>
    /// Replaces the manifest bundle with a readable one that holds only a text, so the file loads
    /// but the manifest object is missing. Initialising again must end with that error, and
    /// dependency lookups then answer with an empty list.
    /// </summary>
    [Fact]
    public void A_manifest_bundle_without_its_manifest_object_fails_at_once()
    {
        var (host, content) = Start();
        using var _h = host;
        var writer = new BundleWriter("assetbundles");
        writer.Add("other", AssetKind.Text, [1]);
        File.WriteAllBytes(Path.Combine(content.StreamingFolder, "assetbundles"), writer.ToArray());
        var request = Assets.Initialize();
        host.Until(request);
        Assert.Equal("manifest.assetbundleManifest == null", request.error);
        Assert.Empty(Assets.GetAllDependencies("ui.assetbundle"));
    }

    /// <summary>
    /// Reports a set progress, so that the weighting can be checked without loading a real bundle.
    /// </summary>
    private sealed class FixedProgress(float value) : BundleRequest
    {
        public override float progress => value;
    }

    [Fact]
    public void Async_progress_weighs_bundles_before_the_asset()
    {
        using var host = new HostEngine();
        var request = new BundleAssetAsyncRequest("x") { _loadState = LoadState.Loading, bundle = new FixedProgress(1) };
        request.children.AddRange([new FixedProgress(0.5f), new FixedProgress(0.5f), new FixedProgress(0.5f)]);
        // The bundle and its three children average (1 + 0.5 + 0.5 + 0.5) / 4 = 0.625. Bundles
        // count for 0.3 of the whole and the asset load has not started, so the result is 0.625 *
        // 0.3 = 0.1875.
        Assert.Equal(0.1875f, request.progress, 5);
    }
}
