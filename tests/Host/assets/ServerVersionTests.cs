/*
 * Checks how KilnBundleManager learns the server's versions and which address and time-outs it
 * then uses. Run packs content, serves the given version files from a loopback server, points the
 * debug address at it, starts the fetch and steps frames until it ends. It hands back a Fetch,
 * whose Dispose stops the server and the host. The remaining tests need no server and read
 * settings and addresses straight from the manager.
 */
using System.Text;
using AssetBundles;
using GameChannel;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;

namespace QuartzHaven.Host.Tests;

public sealed class ServerVersionTests
{
    /// <summary>
    /// Owns the server and the host of one run, so each test holds it in a using. Errors is a
    /// function, so the list is taken when a test calls it.
    /// </summary>
    private sealed record Fetch(HostEngine Host, LoopbackHttpServer Server, KilnBundleManager Manager, Func<List<string>> Errors) : IDisposable
    {
        public void Dispose()
        {
            Server.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>Packs content with the given installed application version and fetches the served version files.</summary>
    private static Fetch Run(Dictionary<string, ServedRoute> files, string installedApp = "6.0.181", string channel = "Test")
    {
        var content = ManagerRig.Content();
        // Has to be set before packing, because the packer takes the installed version from it.
        content.AppVersion = installedApp;
        var host = ManagerRig.Packed(content);
        var server = new LoopbackHttpServer();
        foreach (var (name, route) in files)
            server.Serve("/cdn/" + name, route);
        // The debug address and the channel are set before the fetch starts, since the urls and
        // file names requested come from them.
        Settings.SetString("debug_resServer", server.Url("/cdn/"));
        ChannelManager.instance.Init(channel);
        // Collecting starts before the manager is first used, so errors logged during the fetch
        // are in the list.
        var errors = ManagerRig.CollectErrors();
        var manager = KilnBundleManager.Instance;
        manager.SetRuntimeMode();
        manager.DownloadServerVersion();
        // The second call comes while the first fetch is still running and must not start another;
        // the channel test proves it by counting three requests.
        manager.DownloadServerVersion();
        Assert.True(manager.DownloadingServerVersion);
        manager.InitializedByCoroutine();
        Assert.True(host.RunUntil(() => !manager.DownloadingServerVersion), "the fetch never ended");
        return new Fetch(host, server, manager, errors);
    }

    private static ServedRoute Text(string text) => new() { Body = Encoding.UTF8.GetBytes(text) };

    [Theory]
    [InlineData("Test", "")]
    [InlineData("Huawei", "_huawei")]
    [InlineData("Amazon", "_amazon")]
    public void The_channel_names_the_files_fetched_once_from_the_debug_server_with_one_time_stamp(string channel, string suffix)
    {
        using var fetch = Run(new()
        {
            ["app_version" + suffix + ".bytes"] = Text(" 6.0.190\r\n"),
            ["res_version" + suffix + ".bytes"] = Text("1.2.50\n"),
            ["appres_version" + suffix + ".bytes"] = Text("6.0.100,1.2.45"),
        }, channel: channel);
        var m = fetch.Manager;
        // The served texts carry a leading space and line ends, which are trimmed away before the
        // versions are stored.
        Assert.Equal(("6.0.190", "1.2.50"), (m.GetServerAppVersion(), m.GetServerResVersion()));
        // The third file holds an application version and a resource version split by a comma. Its
        // 1.2.45 does not replace the served 1.2.50, because it is lower.
        Assert.Equal(("6.0.100", "1.2.45"), (m.GetServerSpecialAppVersion(), m.GetServerSpecialResVersion()));
        Assert.Equal(fetch.Server.Url("/cdn/1.2.50/"), m.LatestResDownloadUrl);
        Assert.Equal(fetch.Server.Url("/cdn/"), URLSetting.SERVER_RESOURCE_URL);

        var seen = fetch.Server.Requests.Select(r => r.Path).ToList();
        Assert.Equal(3, seen.Count);
        // Both sides are sorted, since the order in which the three requests arrive is not part of
        // the rule.
        Assert.Equal(
            new[] { "app_version", "res_version", "appres_version" }.Select(f => "/cdn/" + f + suffix + ".bytes").Order(),
            seen.Select(p => p.Split('?')[0]).Order());
        // One distinct query over three requests means that the stamp is made once per fetch and
        // not once per file.
        var queries = seen.Select(p => p.Split('?')[1]).Distinct().ToList();
        Assert.Single(queries);
        Assert.Matches(@"^v[0-9]+(\.[0-9]+)?$", queries[0]);
        Assert.Equal("DownloadVersionsComplete", Settings.GetString("DownloadServerVersion_tmp"));
    }

    /// <summary>
    /// The special version counts only if the installed application is at least the one named and
    /// the resource version is higher than the served one. 6.3.99 is below 6.3.100 because parts
    /// compare as numbers; as text it would sort after it. In the last row 1.2.20 would be a step
    /// back from 1.2.30, so the served version stays.
    /// </summary>
    [Theory]
    // installed app, special-versions file, server resource version, resource version after the rule
    [InlineData("6.3.100", "6.3.100,1.2.40", "1.2.30", "1.2.40")]
    [InlineData("6.3.101", "6.3.100,1.2.40", "1.2.30", "1.2.40")]
    [InlineData("6.3.99", "6.3.100,1.2.40", "1.2.30", "1.2.30")]
    [InlineData("6.3.100", "6.3.100,1.2.20", "1.2.30", "1.2.30")]
    public void A_special_resource_version_applies_only_to_an_installed_application_at_least_its_version(string installed, string special, string served, string expected)
    {
        using var fetch = Run(new()
        {
            ["app_version.bytes"] = Text(installed),
            ["res_version.bytes"] = Text(served),
            ["appres_version.bytes"] = Text(special),
        }, installed);
        Assert.Equal(expected, fetch.Manager.GetServerResVersion());
        // The download folder must follow the version left after the rule, not the one that the
        // server sent.
        Assert.EndsWith("/cdn/" + expected + "/", fetch.Manager.LatestResDownloadUrl);
    }

    [Fact]
    public void A_malformed_special_file_an_overlong_version_and_a_failing_file_change_nothing_but_are_logged()
    {
        // Each file fails in its own way: a version of 101 characters, a 404 answer, and three
        // comma-separated parts where two are expected.
        using var fetch = Run(new()
        {
            ["app_version.bytes"] = Text(new string('7', 101)),
            ["res_version.bytes"] = new ServedRoute { Status = 404, Body = "gone"u8.ToArray() },
            ["appres_version.bytes"] = Text("6.3.100,1.2.40,9"),
        });
        var m = fetch.Manager;
        // The overlong version is dropped as a whole and not cut short, so the server value stays
        // empty.
        Assert.Equal("", m.GetServerAppVersion());
        // The failed file leaves no server value, so the installed versions stand in for it.
        Assert.Equal(("1.2.40", "6.0.181", "1.2.40"), (m.GetServerResVersion(), m.GetServerSpecialAppVersion(), m.GetServerSpecialResVersion()));
        // Even without a served resource version the address is complete, with the installed
        // 1.2.40 as its folder.
        Assert.Equal(fetch.Server.Url("/cdn/1.2.40/"), m.LatestResDownloadUrl);
        var errors = fetch.Errors();
        // The malformed file is logged by name only, while the failed download below also logs its
        // url and status.
        Assert.Contains("Invalid data from server AppResVersion :  appres_version.bytes", errors);
        Assert.Contains(errors, e => e.StartsWith("Download failed:  res_version.bytes\n from url : " + fetch.Server.Url("/cdn/res_version.bytes?v"), StringComparison.Ordinal)
            && e.Contains("\n err : ProtocolError. Status Code: 404", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(DevicePlatform.Android, "kestrel/VelvetDrift/Android5/")]
    [InlineData(DevicePlatform.IPhonePlayer, "kestrel/VelvetDrift/iOS5/")]
    public void Without_a_debug_server_the_built_in_address_of_the_platform_is_used(DevicePlatform platform, string folder)
    {
        // The platform is given when the host is created, since the last folder of the built-in
        // address depends on it.
        using var host = new HostEngine(platform: platform);
        Assert.Equal(BuildSettings.Current.ContentServer + folder, KilnBundleManager.BuiltinResourceUrl);
        // Nothing has set up the manager in this test, and the call answers null instead of a
        // request.
        Assert.Null(KilnBundleManager.Instance.UWRDownloadAssetFileAsync("app_version.bytes", 5));
    }

    [Theory]
    // override, stored setting (null: none), version time-out that applies
    [InlineData(1, 7, 7)]
    [InlineData(0, 7, 7)]
    [InlineData(1, null, 5)]
    [InlineData(2, 7, 2)]
    [InlineData(30, null, 30)]
    public void A_time_out_override_applies_only_from_two_seconds_on(int overrideSeconds, int? stored, int expected)
    {
        using var host = new HostEngine();
        // A null row leaves the setting unwritten, which brings out the default of 5 seconds.
        if (stored is { } s)
            Settings.SetInt("uwr_request_version_timeout", s);
        var m = KilnBundleManager.Instance;
        m.UWRRequestVersionTimeOut = overrideSeconds;
        // An override of 0 or 1 is passed over for the stored value, or for 5 if there is none.
        // From 2 on it wins even over a longer stored 7.
        Assert.Equal(expected, m.UWRRequestVersionTimeOut);
    }

    [Fact]
    public void The_requesters_take_their_time_outs_and_fragment_sizes_from_the_manager()
    {
        using var host = new HostEngine();
        Settings.SetInt(DownloadSettings.ConnectTimeoutKey, 4);
        // Only the connect time-out is stored, so 4 comes from the setting while 20 seconds and
        // 1048576 bytes are the defaults.
        Assert.Equal((4f, 20f, 1048576), (DownloadSettings.ConnectionTimeout, DownloadSettings.ScoketTimeout, DownloadSettings.FragmentSize));
        var m = KilnBundleManager.Instance;
        // One second is below the smallest override that counts, so the stored 4 still applies at
        // the end, while the 9 set next takes effect.
        m.ConnectionTimeout = 1;
        m.ScoketTimeout = 9;
        m.FragmentSize = 4096;
        m.MaxFragmentQueueLength = 3;
        // DownloadSettings is read again without any refresh in between, so a change on the
        // manager shows at the next read.
        Assert.Equal((4f, 9f, 4096, 3), (DownloadSettings.ConnectionTimeout, DownloadSettings.ScoketTimeout, DownloadSettings.FragmentSize, DownloadSettings.MaxFragmentQueueLength));
    }
}
