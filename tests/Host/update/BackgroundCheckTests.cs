/*
 * Tests the background update checker from start to finish: it compares versions, reads the
 * published catalogue, lists the bundles that differ and saves fetched ones. Start packs an
 * installed game and a published one, serves the latter and waits for the asset manager, because
 * the checker compares against the versions the manager has loaded. The Rig it returns owns the
 * host and the server, and its Check method runs one whole check and hands back the result. The
 * tests differ mainly in what they alter on the server or on disk before that check.
 */
using System.Text;
using AssetBundles;
using QuartzHaven.Engine.Tests;

namespace QuartzHaven.Host.Tests;

/// <summary>
/// The scripts' background update check against published content on a loopback server: it reports what
/// differs, fetches bundles into "update" on request, and never touches what is installed.
/// </summary>
public sealed class BackgroundCheckTests
{
    private sealed class Rig(HostEngine host, LoopbackHttpServer server, string published) : IDisposable
    {
        public HostEngine Host { get; } = host;
        public Func<List<string>> Errors { get; } = ManagerRig.CollectErrors();
        public LoopbackHttpServer Server { get; } = server;
        public string Published { get; } = published;
        public AssetbundleUpdaterBack Checker => AssetbundleUpdaterBack.Instance;

        /// <summary>
        /// Starts a check and steps the host until the callback has come. The names are copied
        /// inside the callback, so the result does not depend on what later happens to the list
        /// passed in. The checker must be idle again on return, which lets a test call this twice
        /// in a row.
        /// </summary>
        public (int NeedUpdate, List<string> Names) Check()
        {
            (int, List<string>)? seen = null;
            Checker.StartCheckGengxin((n, list) => seen = (n, list.ToList()));
            Assert.True(Host.RunUntil(() => seen != null), "the check never called back");
            Assert.False(Checker.checking);
            return seen!.Value;
        }

        public void Dispose()
        {
            // The server stops first, because the folder it serves lies inside the host's data
            // folder.
            Server.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>Installs version 1.0.0 and publishes <paramref name="serverRes"/> (with changed scripts and UI) beside it.</summary>
    private static Rig Start(string serverRes = "1.0.1", Action<string>? alter = null)
    {
        var host = new HostEngine();
        var published = Path.Combine(host.DataDir, "published");
        PublishedGame.Pack(host.DataDir, PublishedGame.Files("v1"), "6.0.181", "1.0.0", host.Runtime.Paths.PackageFolder, published);
        // With 1.0.0 only the installed version is published, so server and client agree; any
        // other value adds the changed v2 files as a second version.
        if (serverRes != "1.0.0")
            PublishedGame.Pack(host.DataDir, PublishedGame.Files("v2"), "6.0.181", serverRes, null, published);
        // Runs after packing and before the server starts, so the checker meets the altered files
        // from its first request.
        alter?.Invoke(published);
        var server = PublishedGame.Serve(published);
        var manager = KilnBundleManager.Instance;
        manager.SetRuntimeMode();
        manager.DownloadServerVersion();
        manager.InitializedByCoroutine();
        // Both flags are needed: the manager can be initialised while the server version is still
        // on its way.
        Assert.True(host.RunUntil(() => manager.Initialized && !manager.DownloadingServerVersion), "the asset manager never started");
        return new Rig(host, server, published);
    }

    private static string Package(string name) => AssetBundleUtility.GetPersistentInPackageFilePath(name);

    [Fact]
    public void NewerResourcesListTheChangedBundlesAndAFetchedOneIsStagedButNotInstalled()
    {
        using var rig = Start();
        var (needUpdate, names) = rig.Check();

        Assert.Equal(1, needUpdate);
        Assert.Equal(["gameres.assetbundle", "ui.assetbundle"], names.Order());
        Assert.Equal("1.0.1", rig.Checker.GetServerResVersion());
        Assert.Equal(rig.Server.Url("/cdn/1.0.1/"), rig.Checker.LatestResDownloadUrl);

        var checker = rig.Checker;
        // The size and CRC come from the catalogue read by the check above, so a download can only
        // follow a check. The request advances only when Update is called, hence the polling
        // below.
        var request = checker.BestHttpDownloadLatestAssetBundleAsync("ui.assetbundle", checker.GetAssetBundleCRC("ui.assetbundle"), checker.GetAssetBundleSize("ui.assetbundle"))!;
        Assert.True(rig.Host.RunUntil(() =>
        {
            request.Update();
            return request.IsDone();
        }), "the bundle never arrived");
        Assert.True(request.Success(), request.error);
        request.Dispose();
        // A name that climbs out of the folder is tried first; the real save after it must still
        // work and the installed files must stay as they were.
        checker.SaveDownloadFile("../../ui.assetbundle");
        checker.SaveDownloadFile("ui.assetbundle");

        var staged = AssetBundleUtility.GetPersistentUpdateFilePath("ui.assetbundle");
        Assert.Equal(checker.GetAssetBundleCRC("ui.assetbundle"), GameUtility.GetCrc(staged));
        Assert.False(File.Exists(Package("ui.assetbundle")));
        Assert.Equal("1.0.0", KilnBundleManager.Instance.GetClientResVersion());
        // A good staged copy needs no second download.
        Assert.Equal(["gameres.assetbundle"], rig.Check().Names);
    }

    [Fact]
    public void TheSameVersionReportsNothingWithoutFetchingTheCatalogueAndTwoChecksInAFrameCallBackOnce()
    {
        using var rig = Start(serverRes: "1.0.0");
        var calls = 0;
        rig.Checker.StartCheckGengxin((_, _) => calls++);
        rig.Checker.StartCheckGengxin((_, _) => calls++);
        Assert.True(rig.Host.RunUntil(() => calls > 0 && !rig.Checker.checking));
        // Ten more frames give a second callback time to arrive, so the count of 1 is not just an
        // early reading.
        rig.Host.Frames(10);

        Assert.Equal(1, calls);
        // The pattern fits any result and is used to unpack it: the list is reduced to its count
        // so that the tuples compare by value.
        Assert.Equal((0, 0), rig.Check() is var (n, names) ? (n, names.Count) : default);
        Assert.DoesNotContain(rig.Server.Requests, r => r.Path.Contains("crc.list", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null deletes the catalogue; the other cases replace it with an empty file, a web page, and
    /// an entry whose path climbs out of the folder. Each must end with an error flag and an empty
    /// mapping, not with a partly read list.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<html>sign in to the network</html>")]
    [InlineData("../../escape.assetbundle,1,1,1,2,2,0")]
    public void AMissingOrBadCatalogueReportsNoUpdate(string? catalogue)
    {
        using var rig = Start(alter: published =>
        {
            var list = Path.Combine(published, "1.0.1", "assetbundles_obfuscate_crc.list");
            if (catalogue == null)
                File.Delete(list);
            else
                File.WriteAllText(list, catalogue);
        });

        Assert.Equal((0, 0), rig.Check() is var (n, names) ? (n, names.Count) : default);
        Assert.True(rig.Checker.hasError);
        Assert.Empty(rig.Checker.GetCrcMapping().assetbundleLookup);
    }

    [Fact]
    public void AVersionWithoutItsSignedListReportsNoUpdate()
    {
        using var rig = Start(alter: published => File.Delete(Path.Combine(published, "1.0.1", ContentSignature.FileName)));

        Assert.Equal((0, 0), rig.Check() is var (n, names) ? (n, names.Count) : default);
        Assert.Contains(rig.Errors(), t => t.Contains("content.sig from " + rig.Server.Url("/cdn/1.0.1/content.sig"), StringComparison.Ordinal));
    }

    /// <summary>
    /// The forged bundle has the CRC the catalogue expects but different bytes, so a check of the
    /// CRC alone would accept it. It is planted first in the download cache and then directly in
    /// "update".
    /// </summary>
    [Fact]
    public void ABundleForgedWithItsCrcKeptIsNeitherStagedNorKeptAsAGoodCopy()
    {
        using var rig = Start();
        // Run for its side effect: the checker needs the catalogue before it can judge a saved
        // file.
        rig.Check();
        var name = "ui.assetbundle";
        var published = File.ReadAllBytes(Directory.GetFiles(Path.Combine(rig.Published, "1.0.1"), "ui*.assetbundle").Single());
        var forged = CrcForgery.Forge(published, 50);
        var cache = AssetBundleUtility.GetCacheRangeDataPath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        File.WriteAllBytes(cache, forged);
        rig.Checker.SaveDownloadFile(name);
        var staged = AssetBundleUtility.GetPersistentUpdateFilePath(name);
        Assert.False(File.Exists(staged));

        // Nor does a forged copy that reached "update" some other way count as one that needs no download.
        Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
        File.WriteAllBytes(staged, forged);
        // The bundle is listed for download again, and the check itself removes the forged copy.
        Assert.Equal(["gameres.assetbundle", name], rig.Check().Names.Order());
        Assert.False(File.Exists(staged));
    }

    [Fact]
    public void ACallbackThatThrowsDoesNotBlockTheNextCheck()
    {
        using var rig = Start();
        rig.Checker.StartCheckGengxin((_, _) => throw new InvalidOperationException("script fault"));
        // The exception is expected in the log, which also shows that the callback has run before
        // the next check starts.
        Assert.True(rig.Host.RunUntil(() => rig.Errors().Any(t => t.Contains("script fault", StringComparison.Ordinal))));

        Assert.Equal(1, rig.Check().NeedUpdate);
    }

    /// <summary>
    /// The special file holds an application version and a resource version. With 6.0.181
    /// installed, "6.0.181,1.0.2" applies and gives 1.0.2, "6.0.182,1.0.2" asks for a newer
    /// application and leaves the server's 1.0.1, and so does text that cannot be read.
    /// </summary>
    [Theory]
    // installed app 6.0.181 and resources 1.0.0; the server's resource version; special-versions file; the version the checker uses
    [InlineData("1.0.1", "6.0.181,1.0.2", "1.0.2")]
    [InlineData("1.0.1", "6.0.182,1.0.2", "1.0.1")]
    [InlineData("1.0.1", "nonsense", "1.0.1")]
    // A special resource version too long to be one is kept as empty, which is never newer than the server's.
    [InlineData("0.9.0", "6.0.181,1.0.2-" + LongText, "0.9.0")]
    public void ASpecialResourceVersionAppliesOnlyToAnApplicationAtLeastItsVersion(string serverRes, string special, string expected)
    {
        using var rig = Start();
        // Both files are replaced after Start, so the manager has started with the normal versions
        // and only the check sees these.
        rig.Server.Serve("/cdn/res_version.bytes", Encoding.UTF8.GetBytes(serverRes));
        rig.Server.Serve("/cdn/appres_version.bytes", Encoding.UTF8.GetBytes(special));
        rig.Check();
        Assert.Equal(expected, rig.Checker.GetServerResVersion());
        Assert.Equal(rig.Server.Url("/cdn/" + expected + "/"), rig.Checker.LatestResDownloadUrl);
    }

    /// <summary>
    /// A constant, because attribute arguments such as those of InlineData must be known at compile
    /// time.
    /// </summary>
    private const string LongText = "0123456789012345678901234567890123456789012345678901234567890123456789012345678901234567890123456789";

    [Fact]
    public void ScriptsReachTheCheckerByNameAndReadItsList()
    {
        using var rig = Start();
        using var lua = new Scripting.LuaEnv(new Scripting.LuaOptions
        {
            Assemblies = [typeof(Engine.Runtime).Assembly, typeof(AssetbundleUpdaterBack).Assembly],
        });
        // The list keeps its C# indexing in Lua, from 0 to Count - 1. The script sorts the names,
        // so the comparison does not depend on catalogue order.
        lua.DoString("""
            seen = nil
            Host.AssetBundles.AssetbundleUpdaterBack.Instance:StartCheckGengxin(function(needUpdate, list)
                local names = {}
                for i = 0, list.Count - 1 do names[#names + 1] = list[i] end
                table.sort(names)
                seen = needUpdate .. ":" .. table.concat(names, ",")
            end)
            """);
        Assert.True(rig.Host.RunUntil(() => lua.DoString("return seen")[0] != null), "the script's callback never ran");

        Assert.Equal("1:gameres.assetbundle,ui.assetbundle", lua.DoString("return seen")[0]);
    }

    /// <summary>
    /// The download address is known only after a check, so both kinds of download return null here
    /// and log why.
    /// </summary>
    [Fact]
    public void DownloadsBeforeACheckAreRefusedWithTheirLogLine()
    {
        using var rig = Start();
        var checker = rig.Checker;
        Assert.Null(checker.BestHttpDownloadLatestAssetBundleAsync("ui.assetbundle", 0, 0));
        Assert.Null(checker.UWRDownloadLatestAssetFileAsync("x.txt", 5));
        Assert.Contains(rig.Errors(), t => t.Contains("You should set download url first!!!", StringComparison.Ordinal));
    }
}
