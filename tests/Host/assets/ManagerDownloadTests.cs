/*
 * Checks how the bundle manager decides on, addresses, stores and evicts downloaded bundles. Start
 * gives a host with packed content and an initialised manager. Some tests then replace the
 * catalogue with a single line of their own, so that versions and sizes are known numbers.
 * Downloads do not advance by themselves: their Update has to be called until IsDone, and a test
 * that only needs the address disposes the download without ever updating it.
 */
using AssetBundles;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;
using Vorn;

namespace QuartzHaven.Host.Tests;

public sealed class ManagerDownloadTests
{
    /// <summary>
    /// The manager is ready for use when this returns. The caller must dispose the host; the
    /// content is needed only by tests that read the published files.
    /// </summary>
    private static (HostEngine Host, PackedContent Content, KilnBundleManager Manager) Start()
    {
        var content = ManagerRig.Content();
        var host = ManagerRig.Packed(content);
        return (host, content, ManagerRig.Initialise(host));
    }

    /// <summary>
    /// With no version saved the read gives -1, which calls for a download, while a saved 4 does
    /// not. Saving writes the catalogue's own version, 3, over the 4 that was there, and deleting
    /// removes the settings key, which is the bundle name followed by "version".
    /// </summary>
    [Fact]
    public void A_dynamic_bundle_needs_a_new_download_only_below_its_lowest_version()
    {
        var (host, _, m) = Start();
        using var _h = host;
        m.GetCrcMapping()!.Initialize("themes/x.assetbundle,0,1,1000,3,4,0\n");
        Assert.Equal(-1, m.ReadDynamicAssetBundleVersion("themes/x.assetbundle"));
        Assert.True(m.CheckDynamicAssetBundleNeedToDownloadNew("themes/x.assetbundle"));
        Settings.SetInt("themes/x.assetbundleversion", 4);
        Assert.False(m.CheckDynamicAssetBundleNeedToDownloadNew("themes/x.assetbundle"));
        m.SaveDynamicAssetBundleVersion("themes/x.assetbundle");
        Assert.Equal(3, m.ReadDynamicAssetBundleVersion("themes/x.assetbundle"));
        m.DeleteDynamicAssetBundleVersion("themes/x.assetbundle");
        Assert.False(Settings.HasKey("themes/x.assetbundleversion"));
    }

    /// <summary>
    /// Four bundles are added in the order a to d, and evicting down to 2 must delete the files of
    /// a and b and leave c and d in the stored list. A second call with the same limit finds
    /// nothing over it and deletes nothing.
    /// </summary>
    [Fact]
    public void Theme_eviction_deletes_the_oldest_bundles_even_when_the_list_was_not_read_since_the_clean_up()
    {
        var (host, _, m) = Start();
        using var _h = host;
        var names = new[] { "a.assetbundle", "b.assetbundle", "c.assetbundle", "d.assetbundle" };
        foreach (var name in names)
        {
            File.WriteAllText(AssetBundleUtility.GetPersistentDynamicFilePath(name), name);
            m.AddThemeAssetBundleToDownList(name);
        }
        // Cleaning up before the eviction means that the eviction cannot count on an earlier read
        // of the list and must still find the four names.
        host.Runtime.Routines.Start(m.Cleanup());

        m.DeleteOldestThemeAssetBundle(2);
        Assert.Equal([false, false, true, true], names.Select(m.CheckAssetBundleExist));
        Assert.Equal(["c.assetbundle", "d.assetbundle"], PlayerPrefsX.GetStringArray("downloadedAB"));
        m.DeleteOldestThemeAssetBundle(2);
        Assert.True(m.CheckAssetBundleExist("c.assetbundle"));

        // A name from outside never reaches a file beyond the dynamic folder.
        var outside = Path.Combine(AssetBundleUtility.GetPersistentDataPath(), "keep.txt");
        File.WriteAllText(outside, "keep");
        m.DeleteDynamicAssetBundle("../keep.txt");
        Assert.True(File.Exists(outside));
    }

    [Theory]
    // bytes in the cache file (null: no cache folder at all), bytes still to download
    [InlineData(400, 600)]
    [InlineData(0, 1000)]
    [InlineData(null, 1000)]
    public void Bytes_still_to_download_are_the_catalogue_size_less_the_cached_part(int? cached, int expected)
    {
        // The catalogue line gives the bundle a size of 1000, so 400 cached bytes leave 1000 - 400
        // = 600.
        var (host, _, m) = Start();
        using var _h = host;
        m.GetCrcMapping()!.Initialize("themes/x.assetbundle,0,1,1000,3,3,0\n");
        var cache = AssetBundleUtility.GetCacheDataPath("themes/x.assetbundle");
        if (cached is { } n)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
            // For 0 the folder exists but the file does not, which is a different case from a
            // missing folder; both leave the full 1000 bytes.
            if (n > 0)
                File.WriteAllBytes(cache, new byte[n]);
        }
        else if (Directory.Exists(Path.GetDirectoryName(cache)))
        {
            Directory.Delete(Path.GetDirectoryName(cache)!, true);
        }
        Assert.Equal(expected, m.GetAssetBundleRealize("themes/x.assetbundle"));
    }

    /// <summary>
    /// Runs the same download through both kinds of requester. The server knows the bundle only by
    /// its marked name, ui_e__, while the caller asks for and gets back ui.assetbundle, so a mix-up
    /// of the two names fails either the request or the name check.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_latest_bundle_at_an_offset_is_fetched_by_its_marked_name_and_kept_under_its_plain_name(bool engineRequest)
    {
        var (host, content, m) = Start();
        using var _h = host;
        using var server = new LoopbackHttpServer();
        var published = Path.Combine(content.PublishedFolder, "1.2.40", "ui_e__.assetbundle");
        var bytes = File.ReadAllBytes(published);
        server.Serve("/cdn/1.2.40/ui_e__.assetbundle", bytes);

        // Without an address for the latest resources there is nothing to request, and the answer
        // is null rather than a failed download. This must therefore run before the address is
        // set.
        Assert.Null(m.BestHttpDownloadLatestAssetBundleAsync("ui.assetbundle", 0, 0, true, false));
        m.LatestResDownloadUrl = server.Url("/cdn/1.2.40/");
        var crc = m.GetAssetBundleCRC("ui.assetbundle");
        BaseResourceWebRequester download = engineRequest
            ? m.UWRDownloadLatestAssetBundleAsync("ui.assetbundle", crc, bytes.Length, true, false)!
            : m.BestHttpDownloadLatestAssetBundleAsync("ui.assetbundle", crc, bytes.Length, true, false)!;
        // The condition itself updates the download on each turn, since nothing else here drives
        // it.
        Assert.True(host.RunUntil(() =>
        {
            download.Update();
            return download.IsDone();
        }), "the download never ended");
        Assert.True(download.Success(), download.error);
        Assert.Equal("ui.assetbundle", download.fileName);
        Assert.Equal(AssetBundleUtility.GetCacheRangeDataPath("ui.assetbundle"), download.cachePath);
        Assert.Equal(bytes, File.ReadAllBytes(download.cachePath));
        Assert.All(server.Requests, r => Assert.Equal("/cdn/1.2.40/ui_e__.assetbundle", r.Path));
        download.Dispose();
    }

    /// <summary>
    /// The catalogue's offset, 105, appears again as the version folder in the URL, and the
    /// bundle's name gets the _e__ mark there. On disk the same bundle keeps its plain name in the
    /// dynamic folder.
    /// </summary>
    [Fact]
    public void Dynamic_downloads_are_addressed_by_catalogue_version_and_server_name()
    {
        var (host, _, m) = Start();
        using var _h = host;
        URLSetting.SERVER_RESOURCE_URL = "http://127.0.0.1:1/cdn/";
        Assert.Equal(105UL, m.GetAssetBundleOffset("themes/egypt.assetbundle"));
        var download = m.BestHttpDownloadSmallDynamicAssetBundleAsync("themes/egypt.assetbundle", ContentHash.Zero, 0, false);
        Assert.Equal("http://127.0.0.1:1/cdn/dynamic/105/themes/egypt_e__.assetbundle", download.url);
        download.Dispose();
        Assert.Equal(m.GetPersistentDataPath("themes/egypt.assetbundle"), AssetBundleUtility.GetPersistentDynamicFilePath("themes/egypt.assetbundle"));
        Assert.True(m.CheckAssetBundleExist("themes/egypt.assetbundle"));
        // Existence is judged by a file in the dynamic folder, and ui has none there.
        Assert.False(m.CheckAssetBundleExist("ui.assetbundle"));
    }

    /// <summary>
    /// An unlisted bundle is still given an address, with version 0 and its unmarked name. Two
    /// requests for it, through different requesters, must report the missing entry once between
    /// them, and the listed bundle must add no report.
    /// </summary>
    [Fact]
    public void A_dynamic_download_of_a_bundle_the_catalogue_does_not_list_says_so_once()
    {
        var (host, _, _) = Start();
        using var _h = host;
        URLSetting.SERVER_RESOURCE_URL = "http://127.0.0.1:1/cdn/";
        // Errors collected earlier are thrown away first, as the check below counts what these
        // calls report.
        HostErrors.Drain();
        using var lua = ManagerRig.Lua();
        var urls = lua.DoString("""
            local m = Host.AssetBundles.KilnBundleManager.Instance
            local zero = Host.Engine.ContentHash.Zero
            local first = m:BestHttpDownloadSmallDynamicAssetBundleAsync("themes/atlantis.assetbundle", zero, 0, false)
            local url = first.url
            first:Dispose()
            local second = m:UWRDownloadDynamicAssetBundleAsync("themes/atlantis.assetbundle", zero, 0, false, true, true)
            second:Dispose()
            local listed = m:BestHttpDownloadSmallDynamicAssetBundleAsync("themes/egypt.assetbundle", zero, 0, false)
            listed:Dispose()
            return url
            """);
        Assert.Equal("http://127.0.0.1:1/cdn/dynamic/0/themes/atlantis.assetbundle", urls[0]);
        var told = Assert.Single(HostErrors.Drain(), e => e.Contains("catalogue", StringComparison.Ordinal));
        Assert.Contains("the catalogue does not list the bundle themes/atlantis.assetbundle", told);
    }
}
