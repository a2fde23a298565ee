/*
 * Pins down small shared rules by fixed inputs and exact outputs: version comparison, bundle
 * naming and location, string arrays kept in the preferences, and the interval timer. The tests
 * share no fields. Those that touch settings, files or the logger first open a HostEngine and
 * dispose it at the end, while the pure rules run without one. Several expected values are stored
 * formats or log texts, so changing one also changes what already saved data or log readers meet.
 */
using AssetBundles;
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven.Host.Tests;

public sealed class RulesTests
{
    /// <summary>
    /// Parts compare as numbers from left to right, so 21 is below 100 although "100" sorts before
    /// "21" as text, and 6.1.0 beats 6.0.99 on its second part. Fewer than three parts gives false
    /// even against 7.0.0. A fourth part is ignored, and a leading zero or space still parses.
    /// </summary>
    [Theory]
    [InlineData("6.0.21", "6.0.100", true)]
    [InlineData("6.1.0", "6.0.99", false)]
    [InlineData("6.0.21", "6.0.21", false)]
    [InlineData("6.0", "7.0.0", false)]
    [InlineData("", "6.0.0", false)]
    [InlineData("6.0.21.5", "6.0.21.9", false)]
    [InlineData("06.0.1", "6.0.2", true)]
    [InlineData(" 6.0.1", "6.0.2", true)]
    public void Versions_compare_by_their_first_three_numbers(string source, string target, bool newer) =>
        Assert.Equal(newer, BuildUtils.CheckIsNewVersion(source, target));

    [Fact]
    public void A_part_that_is_not_a_number_is_logged_and_not_newer()
    {
        using var host = new HostEngine();
        var seen = new List<string>();
        LoggerHelper.Instance.RegisterCustomerLoggerError(seen.Add);
        Assert.False(BuildUtils.CheckIsNewVersion("6.0.x", "6.0.1"));
        // Too few parts must stay silent: the Single call below fails if this second comparison
        // logs as well.
        Assert.False(BuildUtils.CheckIsNewVersion("6.0", "7.0.0"));
        host.Frames(2);
        // StartsWith leaves the text after the line break open, so the test doesn't depend on what
        // follows it.
        Assert.StartsWith("parse version error. clientversion: 6.0.x serverversion: 6.0.1\n ", seen.Single());
    }

    /// <summary>
    /// The package prefix is dropped when present, letters become lower case, spaces vanish and
    /// dots turn into underscores before the suffix is added; "UI/My Panel.v2" thus ends as
    /// "ui/mypanel_v2.assetbundle".
    /// </summary>
    [Theory]
    [InlineData("Assets/AssetsPackage/AssetsMap2.bytes", "assetsmap2_bytes.assetbundle")]
    [InlineData("GameRes", "gameres.assetbundle")]
    [InlineData("Assets/AssetsPackage/UI/My Panel.v2", "ui/mypanel_v2.assetbundle")]
    public void Bundle_names_follow_the_package_path(string path, string name) =>
        Assert.Equal(name, AssetBundleUtility.AssetBundlePathToAssetBundleName(path));

    [Fact]
    public void The_load_location_prefers_the_persistent_copy_and_the_streaming_folder_is_a_jar_url()
    {
        using var host = new HostEngine();
        // A path that already begins with "Assets/" comes back unchanged, even outside the package
        // folder; others get the package prefix.
        Assert.Equal("Assets/Other/x.png", AssetBundleUtility.PackagePathToAssetsPath("Assets/Other/x.png"));
        Assert.Equal("Assets/AssetsPackage/UI/a.png", AssetBundleUtility.PackagePathToAssetsPath("UI/a.png"));
        var streaming = AssetBundleUtility.GetAssetBundleFileUrl("x.assetbundle", true);
        Assert.StartsWith("jar:file://", streaming);
        Assert.EndsWith("assetbundles/x.assetbundle", streaming);
        var persistent = AssetBundleUtility.GetPersistentInPackageFilePath("x.assetbundle");
        // WriteAllText doesn't create folders, so the parent has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(persistent)!);
        File.WriteAllText(persistent, "x");
        Assert.Equal("file://" + persistent, AssetBundleUtility.GetAssetBundleFileUrl("x.assetbundle", true));
        Assert.Equal(persistent, AssetBundleUtility.GetAssetBundleFileUrlForLoadFrom("x.assetbundle", true));
    }

    [Fact]
    public void String_arrays_round_trip_and_damaged_records_read_as_empty()
    {
        using var host = new HostEngine();
        Assert.True(PlayerPrefsX.SetStringArray("k", ["ab", "", "xyz"]));
        // The strings are joined with no separator after the "|", so "abxyz" can be split again
        // only with the help of the header before it.
        Assert.Equal("AwIAAw==|abxyz", Settings.GetString("k"));
        Assert.Equal(["ab", "", "xyz"], PlayerPrefsX.GetStringArray("k"));
        Assert.True(PlayerPrefsX.SetStringArray("e", []));
        Assert.Equal("Aw==|", Settings.GetString("e"));
        Assert.Empty(PlayerPrefsX.GetStringArray("e"));
        Assert.True(PlayerPrefsX.SetStringArray("long", [new string('x', 255)]));
        // 255 characters is the longest string accepted. A refused write returns false and leaves
        // the earlier value, which is why one item can still be read below.
        Assert.False(PlayerPrefsX.SetStringArray("long", [new string('x', 256)]));
        Assert.Single(PlayerPrefsX.GetStringArray("long"));
        Assert.Equal(["d", "d"], PlayerPrefsX.GetStringArray("none", "d", 2));

        // The second record carries the header of the five-character array above but only two
        // characters of text.
        foreach (var damaged in new[] { "abc|def", "AwIAAw==|ab", "!!!!|x" })
        {
            Settings.SetString("bad", damaged);
            Assert.Empty(PlayerPrefsX.GetStringArray("bad"));
        }
        PlayerPrefsX.SetIntArray("ints", [1, 2]);
        Assert.Empty(PlayerPrefsX.GetStringArray("ints"));
        Assert.Equal([1, 2], PlayerPrefsX.GetIntArray("ints"));
        // An integer array has no "|" at all, so it reads as a damaged string array.
        Assert.Contains(host.Sink.Texts, t => t == "Corrupt preference file for ints");
        Settings.SetString("wrongtype", "AQIAAw==|abxyz");
        Assert.Empty(PlayerPrefsX.GetStringArray("wrongtype"));
        Assert.Contains(host.Sink.Texts, t => t == "wrongtype is not a string array");
        Assert.Contains(host.Sink.Texts, t => t == "Corrupt preference file for bad");

        // The type of a string array is read from its header alone, not from the strings after the "|".
        PlayerPrefsX.ShowArrayType("k");
        PlayerPrefsX.ShowArrayType("ints");
        Assert.Contains(host.Sink.Texts, t => t == "k is a String array");
        Assert.Contains(host.Sink.Texts, t => t == "ints is a Int32 array");
    }

    [Fact]
    public void A_repeating_timer_fires_on_the_third_tick_of_four_tenths()
    {
        var fired = 0;
        var timer = new TimerManager(1f, true, () => fired++);
        timer.Tick(0.4f);
        timer.Tick(0.4f);
        Assert.Equal(0, fired);
        timer.Tick(0.4f);
        Assert.Equal(1, fired);
        // The 0.2 left over from 1.2 is dropped when the timer fires; if it were carried, 0.2 +
        // 0.9 would reach the interval and fire here.
        timer.Tick(0.9f);
        Assert.Equal(1, fired);
        var once = new TimerManager(1f, false, () => fired++);
        // Five intervals in one tick still fire once, and the second tick adds nothing, taking the
        // shared count from 1 to 2.
        once.Tick(5f);
        once.Tick(5f);
        Assert.Equal(2, fired);
    }
}
