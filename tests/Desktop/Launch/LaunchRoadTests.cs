/*
 * Runs the real game program as a child process and checks what each launch prints, stores in its
 * settings and leaves on disk. A test takes a data folder from the shared road, may pack or
 * announce newer content, then launches with the address that Serve returns or with
 * LaunchRoad.NoServer. The data folder carries state from one launch to the next, so a second run
 * on the same folder sees what the first one stored. Content meant for the first update check has
 * to be packed and announced before that launch.
 */
using System.Text.RegularExpressions;
using QuartzHaven.Desktop.Tests.Game;

namespace QuartzHaven.Desktop.Tests.Launch;

/// <summary>The real program's launch against the real content server, one launch per step.</summary>
public sealed partial class LaunchRoadTests : IDisposable
{
    private readonly LaunchRoad road = new();
    /// <summary>
    /// Stays null in tests that launch without a server. It holds one process, so a test calls
    /// Serve at most once.
    /// </summary>
    private GameProcess? server;

    public void Dispose()
    {
        // The server works on road.Served, so it goes before the road that provides that folder.
        server?.Dispose();
        road.Dispose();
    }

    /// <summary>Starts the content server on the published tree and returns the tree's address.</summary>
    private string Serve()
    {
        // Port 0 lets the system pick free ports, so the real address is known only once the
        // server reports it on its error stream.
        server = new GameProcess(null, "qh-server", "--content", road.Served, "--port", "0", "--game-port", "0");
        var line = server.WaitForError("content of ");
        return Address().Match(line).Value + "/" + LaunchRoad.TreePath;
    }

    /// <summary>
    /// Matches up to the port and no further, which is why Serve adds the slash before the tree
    /// path itself.
    /// </summary>
    [GeneratedRegex(@"http://127\.0\.0\.1:\d+")]
    private static partial Regex Address();

    [Fact]
    public void First_run_without_a_server_starts_the_installed_game_and_later_runs_count_as_known_installs()
    {
        var data = road.Data("a");
        Assert.Equal(["content version 1"], road.Run(data, LaunchRoad.NoServer));
        Assert.Equal(1, LaunchRoad.IntSetting(data, "QH_install_flag"));
        // Null means the setting was never stored, unlike the 0 that a completed update leaves.
        Assert.Null(LaunchRoad.IntSetting(data, "update_resource_failed"));

        var url = Serve();
        // The same data folder again: the flag moves from 1 to 3 because an earlier launch is
        // already recorded there.
        Assert.Equal(["content version 1"], road.Run(data, url));
        Assert.Equal(3, LaunchRoad.IntSetting(data, "QH_install_flag"));
    }

    [Fact]
    public void Newer_resources_are_installed_run_at_once_and_still_run_without_the_server()
    {
        // The pack names the installed application version, so the resources can be updated
        // without a new application.
        road.Pack(2, "1.0.1", LaunchRoad.AppVersion);
        var data = road.Data("a");
        Assert.Equal(["content version 2"], road.Run(data, Serve()));
        Assert.Equal(0, LaunchRoad.IntSetting(data, "update_resource_failed"));
        road.AssertInstalledAsPublished(data, "1.0.1", "gameres.assetbundle", "blob.assetbundle");
        // Nothing may stay behind in the update folder once the bundles are installed.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "persistent", "assetbundles", "update")));

        // Without a server the version 2 content can only come from what the previous run
        // installed.
        Assert.Equal(["content version 2"], road.Run(data, LaunchRoad.NoServer));
    }

    [Fact]
    public void A_newer_application_opens_the_store_dialog_and_never_starts_the_game()
    {
        road.Pack(2, "1.0.1", "6.1.0");
        var data = road.Data("a");
        // The frame limit ends the run, since no game start follows the dialog; the exit code must
        // still be 0.
        using var game = LaunchRoad.Launch(road.Package, data, Serve(), frames: 240);
        Assert.Equal(0, game.WaitForExit(60));
        Assert.Empty(LaunchRoad.ContentLines(game));
        Assert.Equal("ForceUpdateApp", LaunchRoad.TextSetting(data, "StartCheckGengxin_tmp"));
        Assert.Null(LaunchRoad.IntSetting(data, "update_resource_failed"));
        Assert.False(File.Exists(Path.Combine(LaunchRoad.Installed(data), "gameres.assetbundle")));
    }

    [Theory]
    [InlineData("6.0.181,1.0.1", "content version 2")]   // the installed application is the special one
    [InlineData("6.0.100,1.0.1", "content version 2")]   // ... or newer than it
    [InlineData("6.0.190,1.0.1", "content version 1")]   // older than the special one: the general version stands
    public void A_special_version_is_offered_only_to_applications_not_older_than_it(string special, string expected)
    {
        road.Pack(2, "1.0.1", LaunchRoad.AppVersion);
        // The general version stays at 1.0.0, so only the special one can lead to version 2. For
        // "6.0.190,1.0.1" the application, 6.0.181, is older than 6.0.190, so the game starts with
        // version 1.
        road.Announce("1.0.0", special: special);
        Assert.Equal([expected], road.Run(road.Data("a"), Serve()));
    }

    [Fact]
    public void A_relaunch_from_a_script_checks_for_updates_again_and_starts_the_new_game()
    {
        road.Pack(2, "1.0.1", LaunchRoad.AppVersion);
        // Holds the announced version back at 1.0.0 although 1.0.1 is already packed, so the first
        // start has nothing to install.
        road.Announce("1.0.0");
        var data = road.Data("a");
        using var game = LaunchRoad.Launch(road.Package, data, Serve(), 1200, "relaunch_once=1");
        game.WaitFor("content version 1");
        // Announced only after version 1 has started; any earlier, the first check could install
        // version 2 and the awaited line would not appear.
        road.Announce("1.0.1");
        game.WaitFor("content version 2");
        Assert.Equal(0, game.WaitForExit(60));
        Assert.Equal(["content version 1", "content version 2"], LaunchRoad.ContentLines(game));
        Assert.Equal("StartGame", LaunchRoad.TextSetting(data, "StartCheckGengxinRelaunch_tmp"));
        road.AssertInstalledAsPublished(data, "1.0.1", "gameres.assetbundle");
    }

    /// <summary>
    /// Each row gives a name for the failure message, a change made to the bundles folder between
    /// two launches, the flag expected afterwards and the bundle paths expected to remain.
    /// </summary>
    public static TheoryData<string, Action<string>, int, string[]> InstallStates() => new()
    {
        // An old-layout version file wins over everything and clears all downloaded content.
        { "old layout", p => Write(p, "app_version.bytes", "6.0.181"), 2, [] },
        // An upgrade from a version at or below the channel's threshold clears everything.
        { "old upgrade", p => Write(p, "package/app_version.bytes", "6.0.020"), 4, [] },
        // A later upgrade keeps the downloaded bundles, staged for the update check to vet.
        { "recent upgrade", p => Write(p, "package/app_version.bytes", "6.0.100"), 5, ["update/kept.assetbundle"] },
        // A downgrade is no upgrade: the stored positive flag becomes 3 and nothing moves.
        { "downgrade", p => Write(p, "package/app_version.bytes", "6.9.0"), 3, ["package/kept.assetbundle"] },
    };

    [Theory]
    [MemberData(nameof(InstallStates))]
    public void Each_install_state_clears_what_it_must_and_is_stored_for_the_log(string name, Action<string> prepare, int flag, string[] left)
    {
        var data = road.Data("a");
        // This launch stores the flag 1, so the second one starts from a known install that
        // prepare then alters.
        Assert.Equal(["content version 1"], road.Run(data, LaunchRoad.NoServer));
        var bundles = Path.Combine(data, "persistent", "assetbundles");
        // A marker, not a real bundle: its place after the second launch shows whether downloads
        // were cleared, staged or left alone.
        Write(bundles, "package/kept.assetbundle", "downloaded earlier");
        prepare(bundles);

        Assert.True(road.Run(data, LaunchRoad.NoServer).Length == 1, name + ": the game did not start");
        Assert.Equal(flag, LaunchRoad.IntSetting(data, "QH_install_flag"));
        // Relative paths with forward slashes let the same expected values hold on Windows too.
        var files = Directory.GetFiles(bundles, "*.assetbundle", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(bundles, f).Replace('\\', '/'));
        Assert.Equal(left, files.Order());
        // Whatever state was found, the launch ends with the current application version on
        // record.
        Assert.Equal(LaunchRoad.AppVersion, File.ReadAllText(Path.Combine(bundles, "package", "app_version.bytes")));
    }

    private static void Write(string folder, string file, string text)
    {
        var path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
