/*
 * Checks the records kept about bundles: the list of downloaded ones, the version table and the
 * manifest. The list lives in a stored setting, so separate record objects see the same names. The
 * manifest tests write a real bundle in memory and load it back through Manifest, so comparing and
 * dependency lookup run on parsed data.
 */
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
        // The argument is the last index to include: 1 gives the first two names. On the empty
        // list above, index 0 gives null instead.
        Assert.Equal(["a", "b"], record.GetABDownloadedDepreted(1));
        Assert.Equal(["a", "b", "c"], new AssetBundleDynamicDownloadedInfo().downloadList);

        record.RemoveDownloadItem("b");
        Assert.Equal(["a", "c"], PlayerPrefsX.GetStringArray("downloadedAB"));
        // Overwrites the stored list to detect a write: removing a name that is not listed must
        // leave the setting alone, or the marker would be gone.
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
        // A name missing from the table does not fail: it answers version 0, offset 777 and "in
        // the package".
        Assert.Equal((0, 777ul, true), (table.GetAssetBundleVersion("x"), table.GetAssetBundleOffset("x", 5), table.CheckIncludeInInstallPackage("x")));
        Assert.Equal(2140ul, table.GetAssetBundleOffset("themes/b.assetbundle", 2140));
        Assert.Equal(2140, table.GetLatestHVersion());
        // The highest version wins, 2140 over 2 above, but a table holding only version 7 answers
        // 100.
        Assert.Equal(100, new AssetBundleVersionInfo([("s", new ResourcesVersionInfoItem { version = 7 })]).GetLatestHVersion());
        // The two calls differ in one argument: with 5 and 5 no encryption is needed, with 5 and 6
        // it is.
        Assert.False(table.CheckNeedEncryption("ui/a.assetbundle", true, 0, 5, 5, 2, 2));
        Assert.True(table.CheckNeedEncryption("ui/a.assetbundle", true, 0, 5, 6, 2, 2));
    }
}

public sealed class ManifestTests
{
    /// <summary>
    /// The hash strings are only seeds: equal text gives an equal content hash. A bundle named
    /// ui.assetbundle always depends on shared.assetbundle here.
    /// </summary>
    private static Manifest Read(params (string Name, string Hash)[] bundles)
    {
        var engine = new AssetBundleManifest();
        foreach (var (name, hash) in bundles)
            engine.Add(name, ContentHash.Of(System.Text.Encoding.UTF8.GetBytes(hash)), name == "ui.assetbundle" ? ["shared.assetbundle"] : []);
        // The seeds go into the bundle name, so the two manifests of the test get different names,
        // such as assetbundles-1-2-3.
        var writer = new BundleWriter("assetbundles-" + string.Join("-", bundles.Select(b => b.Hash)));
        writer.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, engine.ToJson());
        var manifest = new Manifest();
        manifest.LoadFromAssetbundle(AssetBundle.LoadFromMemory(writer.ToArray()));
        return manifest;
    }

    [Fact]
    public void Comparing_lists_new_and_changed_bundles_and_an_empty_manifest_answers_empty()
    {
        using var host = new HostEngine();
        var mine = Read(("ui.assetbundle", "1"), ("shared.assetbundle", "2"), ("new.assetbundle", "3"));
        var theirs = Read(("ui.assetbundle", "1"), ("shared.assetbundle", "changed"));
        // The comparison runs one way: it lists bundles of mine that theirs lacks or holds with
        // another hash. ui is equal and left out, shared has changed and new is missing.
        Assert.Equal(["shared.assetbundle", "new.assetbundle"], mine.CompareTo(theirs));
        Assert.Empty(mine.CompareTo(mine));
        Assert.Equal(["shared.assetbundle"], mine.GetAllDependencies("ui.assetbundle"));
        // Never loaded from a bundle, yet each query answers with an empty or zero value instead
        // of throwing.
        var empty = new Manifest();
        Assert.Equal((0, ContentHash.Zero), (empty.Length, empty.GetAssetBundleHash("ui.assetbundle")));
        Assert.Empty(empty.CompareTo(mine));
        Assert.Empty(empty.GetAllDependencies("ui.assetbundle"));
        Assert.Equal("assetbundles", empty.AssetbundleName);
    }
}
