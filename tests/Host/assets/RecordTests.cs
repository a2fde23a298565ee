using AssetBundles;
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven.Host.Tests;

public sealed class RecordTests
{
    [Fact]
    public void The_downloaded_list_keeps_first_order_and_is_shared_through_the_stored_setting()
    {
        using var host = new HostEngine();
        var record = new AssetBundleDynamicDownloadedInfo();
        Assert.Empty(record.downloadList);
        Assert.Null(record.GetABDownloadedDepreted(0));
        foreach (var name in new[] { "a", "b", "c", "a" })
            record.AddDownloadItem(name);
        Assert.Equal(["a", "b"], record.GetABDownloadedDepreted(1));
        Assert.Equal(["a", "b", "c"], new AssetBundleDynamicDownloadedInfo().downloadList);

        record.RemoveDownloadItem("b");
        Assert.Equal(["a", "c"], PlayerPrefsX.GetStringArray("downloadedAB"));
        Settings.SetString("downloadedAB", "marker");
        record.RemoveDownloadItem("zzz");
        Assert.Equal("marker", Settings.GetString("downloadedAB"));
    }

    [Fact]
    public void The_version_table_treats_unknown_bundles_as_packaged()
    {
        var table = new AssetBundleVersionInfo([
            ("ui/a.assetbundle", new ResourcesVersionInfoItem { includeInPackage = true, version = 2 }),
            ("themes/b.assetbundle", new ResourcesVersionInfoItem { includeInPackage = false, version = 2140 }),
        ]);
        Assert.Equal((0, 777ul, true), (table.GetAssetBundleVersion("x"), table.GetAssetBundleOffset("x", 5), table.CheckIncludeInInstallPackage("x")));
        Assert.Equal(2140ul, table.GetAssetBundleOffset("themes/b.assetbundle", 2140));
        Assert.Equal(2140, table.GetLatestHVersion());
        Assert.Equal(100, new AssetBundleVersionInfo([("s", new ResourcesVersionInfoItem { version = 7 })]).GetLatestHVersion());
        Assert.False(table.CheckNeedEncryption("ui/a.assetbundle", true, 0, 5, 5, 2, 2));
        Assert.True(table.CheckNeedEncryption("ui/a.assetbundle", true, 0, 5, 6, 2, 2));
    }
}
