/*
 * Runs the AssetBundleManager singleton on a small packed content set and checks its reference
 * counts, residency, asset cache, addresses and on-demand version records. The test framework
 * builds a new instance for each test: the content field brings up the host, then the constructor
 * runs the manager's Initialize routine to its end. Loading only moves on while frames are
 * stepped, so tests go through LoadBundle or Host.StepUntil before they look at the tables. Logged
 * errors collect until HostErrors.Drain takes them, which lets a test compare exactly what its own
 * calls logged.
 */
using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

/// <summary>The older facade's tables, from C#, on packed content: counts, residency, failures and addresses.</summary>
public sealed class OlderManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor asks for the manager instance.
    /// </summary>
    private readonly OlderContent content = new();
    private readonly AssetBundleManager manager;

    public OlderManagerTests()
    {
        manager = AssetBundleManager.Instance;
        var init = manager.StartRoutine(manager.Initialize());
        Host.StepUntil(() => init.IsDone);
        // Drops what start-up logged; otherwise the exact error lists compared below would hold
        // entries from before the test.
        HostErrors.Drain();
    }

    private HostEngine Host => content.Host;

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Returns a finished loader that the caller still has to dispose. In the first test the bundle
    /// stays until some frames after that Dispose.
    /// </summary>
    private BaseAssetBundleAsyncLoader LoadBundle(string name)
    {
        var loader = manager.LoadAssetBundleAsync(name);
        Host.StepUntil(() => loader.isDone);
        return loader;
    }

    /// <summary>
    /// A name missing from the table reads as 0, so 0 does not tell a bundle that was never counted
    /// from one whose count was given back.
    /// </summary>
    private int Count(string name) => manager.assetbundleRefCount.GetValueOrDefault(name);

    [Fact]
    public void A_resident_bundle_stays_unless_asked_and_dependency_counts_wait_for_an_unload_with_dependencies()
    {
        var loader = LoadBundle("materials.assetbundle");
        Assert.NotNull(loader.assetbundle);
        // Loading the bundle puts one count on its dependency and none on itself: materials 0,
        // shaders 1.
        Assert.Equal((0, 1), (Count("materials.assetbundle"), Count("shaders.assetbundle")));
        loader.Dispose();

        // While materials still counts on shaders the call answers false and leaves both the
        // bundle and its count of 1 as they were.
        Assert.False(manager.UnloadAssetBundle("shaders.assetbundle", false, false, true, true));
        Assert.True(manager.IsAssetBundleLoaded("shaders.assetbundle"));
        Assert.Equal(1, Count("shaders.assetbundle"));

        // The leaf goes 0.1 s later and gives back its dependency's count; the resident dependency stays.
        Host.Frames(3);
        // Three frames must fall short of the delay and eight in all must pass it, so these two
        // numbers depend on the length of the host's frame step.
        Assert.True(manager.IsAssetBundleLoaded("materials.assetbundle"));
        Host.Frames(5);
        Assert.False(manager.IsAssetBundleLoaded("materials.assetbundle"));
        Assert.Equal(0, Count("shaders.assetbundle"));
        // Asks the engine rather than the manager: a count of 0 alone does not unload a resident
        // bundle.
        Assert.NotNull(AssetBundle.Find("shaders.assetbundle"));

        // Shaders is the only bundle left, so the sweep reports 1 and the manager's cache table
        // ends empty.
        Assert.Equal(1, manager.UnloadAllUnusedResidentAssetBundles(true, true));
        Assert.Null(AssetBundle.Find("shaders.assetbundle"));
        Assert.Empty(manager.assetbundlesCaching);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sweep_takes_an_unreferenced_resident_parent_and_only_with_dependencies_the_bundle_it_frees(bool unloadDependencies)
    {
        // Marked before the load, so disposing the loader does not start the delayed unload; ten
        // frames are more than the eight that freed this same bundle in the test above.
        manager.SetAssetBundleResident("materials.assetbundle", true);
        LoadBundle("materials.assetbundle").Dispose();
        Host.Frames(10);
        Assert.True(manager.IsAssetBundleLoaded("materials.assetbundle"));
        Assert.Equal(1, Count("shaders.assetbundle"));

        // The result is 1 in both cases, although shaders goes too when dependencies are included:
        // the bundle freed through its parent is not in the number.
        Assert.Equal(1, manager.UnloadAllUnusedResidentAssetBundles(false, unloadDependencies));
        Assert.False(manager.IsAssetBundleLoaded("materials.assetbundle"));
        Assert.Equal(!unloadDependencies, manager.IsAssetBundleLoaded("shaders.assetbundle"));
        // Without dependencies the parent leaves its count behind, so shaders stays loaded at 1;
        // with them the count drops to 0 and shaders is unloaded.
        Assert.Equal(unloadDependencies ? 0 : 1, Count("shaders.assetbundle"));
    }

    [Fact]
    public void A_bundle_file_that_cannot_load_still_finishes_its_loaders_with_empty_results()
    {
        // The file has to go before the first request, while the path map still names the bundle
        // for this asset.
        File.Delete(Path.Combine(content.PackageBundles, "texts.assetbundle"));
        var loader = manager.LoadAssetAsync("Texts/hello.txt", typeof(TextAsset))!;
        Host.StepUntil(() => loader.isDone);
        Assert.Null(loader.asset);
        // The failed bundle keeps an entry with no bundle in it, so IsAssetBundleLoaded answers
        // true while GetAssetBundleCache gives null. Callers have to check the bundle itself.
        Assert.True(manager.IsAssetBundleLoaded("texts.assetbundle"));
        Assert.Null(manager.GetAssetBundleCache("texts.assetbundle"));

        // A path outside the map gets no loader at all, only null and a logged error, so there is
        // nothing to wait for.
        Assert.Null(manager.LoadAssetAsync("Texts/none.txt", null));
        Assert.Contains("No assetbundle at asset path :Texts/none.txt", HostErrors.Drain());
    }

    [Fact]
    public void A_resident_bundle_fills_the_asset_cache_with_every_mapped_asset_when_its_loader_finishes()
    {
        manager.SetAssetBundleResident("materials.assetbundle", true);
        // No asset is asked for by name here; finishing the bundle's loader is enough to fill the
        // cache, and disposing the loader does not empty it.
        LoadBundle("materials.assetbundle").Dispose();
        Assert.IsType<Material>(manager.GetAssetCache("Materials/dim.mat.json"));
        Assert.IsType<Material>(manager.GetAssetCache("Materials/glow.mat.json"));
    }

    [Fact]
    public void Addresses_follow_the_base_the_catalogue_version_and_refuse_names_that_leave_their_folder()
    {
        var dynamic = manager.DownloadDynamicAssetBundleAsync("texts.assetbundle", default, 0, true)!;
        // With no base address set the url stays relative, and the 2 in it is the catalogue
        // version of this bundle.
        Assert.Equal("dynamic/2/texts.assetbundle", dynamic.url);
        // A plain file needs the base address, so this gives null and one error. The refused call
        // does not register the name, or the same request below would throw.
        Assert.Null(manager.DownloadAssetFileAsync("a.bytes", 0));
        Assert.Equal(["You should set download url first!!!"], HostErrors.Drain());

        // Only the url is checked and nothing waits for a transfer, so no server has to answer
        // here.
        URLSetting.SERVER_RESOURCE_URL = "http://127.0.0.1:1/res/";
        Assert.Equal("http://127.0.0.1:1/res/a.bytes", manager.DownloadAssetFileAsync("a.bytes", 0)!.url);
        // The first request for this name was never disposed and still holds its registration, so
        // a second one throws instead of sharing it.
        var twice = Assert.Throws<InvalidOperationException>(() => manager.DownloadAssetFileAsync("a.bytes", 0));
        Assert.Contains("\"a.bytes\" is still registered", twice.Message);

        // A parent step and a rooted path are both refused with null, each with its own logged
        // error, hence the count of 2.
        Assert.Null(manager.RequestAssetFileAsync("../settings.json", false));
        Assert.Null(manager.DownloadAssetBundleAsync("/etc/passwd", default, 0, true));
        Assert.Equal(2, HostErrors.Drain().Count(e => e.Contains("would leave its folder", StringComparison.Ordinal)));
        dynamic.Dispose();
    }

    [Fact]
    public void On_demand_versions_and_partial_downloads_use_the_catalogue()
    {
        Assert.True(manager.CheckDynamicAssetBundleNeedToDownloadNew("texts.assetbundle"));
        // Saving copies the catalogue version, 2, into the stored record and adds the name to the
        // downloaded list; the stored version then matches and no download is needed.
        manager.SaveThemeAssetBundleVersion("texts.assetbundle");
        Assert.Equal(2, manager.ReadDynamicAssetBundleVersion("texts.assetbundle"));
        Assert.False(manager.CheckDynamicAssetBundleNeedToDownloadNew("texts.assetbundle"));
        Assert.Equal(["texts.assetbundle"], manager.downloaded!.downloadList);

        var size = manager.GetAssetBundleSize("texts.assetbundle");
        // The figure is what remains to fetch: the full size while no partial file exists, and
        // size - 10 once ten bytes lie at the cache path.
        Assert.Equal(size, manager.GetAssetBundleRealize("texts.assetbundle"));
        var partial = AssetBundleUtility.GetCacheDataPath("texts.assetbundle");
        Directory.CreateDirectory(Path.GetDirectoryName(partial)!);
        File.WriteAllBytes(partial, new byte[10]);
        Assert.Equal(size - 10, manager.GetAssetBundleRealize("texts.assetbundle"));

        // Deleting undoes both halves of the save: the stored version reads 0 again and the name
        // leaves the list.
        manager.DeleteThemeAssetBundle("texts.assetbundle");
        Assert.Equal(0, manager.ReadDynamicAssetBundleVersion("texts.assetbundle"));
        Assert.Empty(manager.downloaded.downloadList);
    }
}
