/*
 * Runs GameLaunch.ClearResourceFolder against a prepared persistent folder and checks its outcome
 * number, the saved install flag, the version marker and where a sample bundle ends up. The inputs
 * are the marker in the package folder, the flag from the last run and an optional marker of the
 * old layout. The default test identity has version 6.0.181, which is what the marker must hold
 * afterwards.
 */
using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class InstallCleanupTests
{
    /// <summary>
    /// Without an upgrade or old layout, the flag decides: 0 gives 1, 1 gives 3, and 3 or a
    /// negative value stays.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false, 1, true)]        // first run
    [InlineData("6.0.181", 1, false, 3, true)]   // same version again
    [InlineData("6.0.181", -4, false, -4, true)] // a negative flag stays
    [InlineData("6.0.200", 3, false, 3, true)]   // a downgrade is no upgrade
    [InlineData("6.0.020", 3, false, 4, false)]  // upgrade from at or below the threshold: all cleared
    [InlineData("6.0.100", 3, false, 5, false)]  // upgrade from above it: bundles staged
    [InlineData("6.0.181", 3, true, 2, false)]   // the old layout wins over everything
    public void OutcomeAndFoldersFollowThePreviousVersion(string? previous, int flag, bool oldLayout, int outcome, bool packageKept)
    {
        using var host = new HostEngine();
        var package = AssetBundleUtility.GetPersistentDataPath("package");
        Directory.CreateDirectory(Path.Combine(package, "ui"));
        File.WriteAllText(Path.Combine(package, "ui", "a.assetbundle"), "bundle");
        if (previous != null)
            File.WriteAllText(Path.Combine(package, "app_version.bytes"), previous);
        // A marker directly in the persistent root, outside the package folder, is what signals
        // the old layout.
        if (oldLayout)
            File.WriteAllText(AssetBundleUtility.GetPersistentDataPath("app_version.bytes"), "5.9.0");
        Settings.SetInt(GameLaunch.InstallFlagKey, flag);

        Assert.Equal(outcome, GameLaunch.ClearResourceFolder());

        Assert.Equal(outcome, Settings.GetInt(GameLaunch.InstallFlagKey, 0));
        Assert.Equal("6.0.181", File.ReadAllText(Path.Combine(package, "app_version.bytes")));
        Assert.Equal(packageKept, File.Exists(Path.Combine(package, "ui", "a.assetbundle")));
        // Outcome 5 moves the bundle into the update folder; outcomes 2 and 4 leave it in neither
        // place.
        Assert.Equal(outcome == 5, File.Exists(AssetBundleUtility.GetPersistentUpdateFilePath("ui/a.assetbundle")));
        Assert.False(File.Exists(AssetBundleUtility.GetPersistentDataPath("app_version.bytes")));
    }

    [Fact]
    public void AnIdentifierWithoutAChannelNeverUpgradesAndWritesAnEmptyMarker()
    {
        using var host = new HostEngine(identifier: "com.example.desk");
        var marker = AssetBundleUtility.GetPersistentDataPath("package/app_version.bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(marker)!);
        File.WriteAllText(marker, "1.0.0");
        // The marker says 1.0.0, yet the result is the 1 of a first run with flag 0, not an
        // upgrade outcome.
        Assert.Equal(1, GameLaunch.ClearResourceFolder());
        Assert.Equal("", File.ReadAllText(marker));
    }
}
