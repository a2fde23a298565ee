using QuartzHaven.Engine.Tests;

namespace QuartzHaven.Desktop.Tests.Launch;

/// <summary>
/// Updates that a killed process or a failing server cut short. The published tree is served by a loopback
/// server that can slow its bundles down or fail them, so the moment of the kill can be chosen.
/// </summary>
public sealed class InterruptedUpdateTests : IDisposable
{
    private const string Big = "blob.assetbundle";
    private readonly LaunchRoad road = new();
    private readonly LoopbackHttpServer server = new();

    public InterruptedUpdateTests()
    {
        road.Pack(2, "1.0.1", LaunchRoad.AppVersion);
    }

    public void Dispose()
    {
        server.Dispose();
        road.Dispose();
    }

    private string Url => server.Url("/" + LaunchRoad.TreePath);

    /// <summary>Serves every file of the tree; bundles go through <paramref name="bundle"/> first.</summary>
    private void ServeTree(Func<ServedRoute, ServedRoute> bundle)
    {
        foreach (var file in Directory.GetFiles(road.Tree, "*", SearchOption.AllDirectories))
        {
            var path = "/" + LaunchRoad.TreePath + Path.GetRelativePath(road.Tree, file).Replace('\\', '/');
            var route = new ServedRoute { Body = File.ReadAllBytes(file) };
            server.Serve(path, file.EndsWith(".assetbundle", StringComparison.Ordinal) ? bundle(route) : route);
        }
    }

    private static ServedRoute Slow(ServedRoute r) => r with { PieceSize = 8 * 1024, PieceDelay = TimeSpan.FromMilliseconds(40) };

    private static ServedRoute SlowBig(ServedRoute r) => r.Body.Length > 100_000 ? Slow(r) : r;

    // The big bundle is staged in the frame it arrives and installed once the last bundle is in; trickling the
    // small ones keeps it staged long enough for the kill to land there.
    private static ServedRoute SlowSmall(ServedRoute r) => r.Body.Length > 100_000 ? r : r with { PieceSize = 256, PieceDelay = TimeSpan.FromMilliseconds(40) };

    private static string RangeFile(string data) => Path.Combine(data, "cache", "assetbundles_range", Big);

    private static string Staged(string data) => Path.Combine(data, "persistent", "assetbundles", "update");

    public static TheoryData<string> Moments() => ["first bundle staged", "mid-download", "staging"];

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_kill_during_an_update_is_finished_by_the_next_launch_with_the_published_bytes(string moment)
    {
        ServeTree(moment == "staging" ? SlowSmall : SlowBig);
        var data = road.Data("a");
        Func<bool> reached = moment switch
        {
            "first bundle staged" => () => Directory.Exists(Staged(data)) && Directory.GetFiles(Staged(data)).Length > 0,
            "mid-download" => () => File.Exists(RangeFile(data)) && new FileInfo(RangeFile(data)).Length > 200_000,
            _ => () => Directory.Exists(Staged(data)) && File.Exists(Path.Combine(Staged(data), Big)),
        };
        long partial;
        using (var game = LaunchRoad.Launch(road.Package, data, Url, 3000))
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!reached() && !game.HasExited && watch.Elapsed < TimeSpan.FromSeconds(40))
                Thread.Sleep(5);
            Assert.True(reached(), moment + " was never reached; output:\n" + game.Output + "\n" + game.Errors);
            game.Kill();
            Assert.Empty(LaunchRoad.ContentLines(game));
            partial = File.Exists(RangeFile(data)) ? new FileInfo(RangeFile(data)).Length : 0;
        }

        server.Requests.Clear();
        ServeTree(r => r);
        Assert.Equal(["content version 2"], road.Run(data, Url));
        road.AssertInstalledAsPublished(data, "1.0.1", "gameres.assetbundle", Big);
        if (moment == "mid-download")
        {
            // The second launch asks only for the part the first one did not get.
            var resumed = server.Requests.Where(r => r.Path.Contains("blob", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(resumed);
            Assert.All(resumed, r => Assert.True(r.Headers.TryGetValue("Range", out var range) && range != "bytes=0-",
                "asked for " + (r.Headers.GetValueOrDefault("Range") ?? "the whole file") + " after " + partial + " bytes"));
        }
    }

    [Fact]
    public void A_server_that_fails_every_bundle_leaves_the_installed_game_running_and_says_so()
    {
        ServeTree(r => r with { Status = 500, Body = "broken"u8.ToArray() });
        var data = road.Data("a");
        Assert.Equal(["content version 1"], road.Run(data, Url, 3000));
        Assert.Equal(1, LaunchRoad.IntSetting(data, "update_resource_failed"));
        Assert.False(File.Exists(Path.Combine(LaunchRoad.Installed(data), "res_version.bytes")));

        // The next launch tries again, and a healed server completes the update.
        ServeTree(r => r);
        Assert.Equal(["content version 2"], road.Run(data, Url));
        Assert.Equal(0, LaunchRoad.IntSetting(data, "update_resource_failed"));
    }
}
