/*
 * Starts KilnBundleManager on content written by PackedContent and checks what it loads, keeps
 * resident and recovers from. Each test builds a host through ManagerRig.Packed, whose callback
 * can alter the files before the manager first reads them. Where start-up should simply succeed,
 * ManagerRig.Initialise runs it; where it is meant to stall or meet damage, the test calls
 * SetRuntimeMode and then InitializedByCoroutine itself. Initialisation spans frames, so tests
 * step the host until a condition holds.
 */
using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class ManagerTests
{
    /// <summary>
    /// Both cases share all the expectations: moving the content to the persistent package must
    /// change neither versions, offsets and dependencies nor what loads.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Initialises_from_the_package_or_its_persistent_copy_and_loads_with_dependencies_and_offsets(bool persistentCopy)
    {
        using var host = ManagerRig.Packed(ManagerRig.Content(), c =>
        {
            if (persistentCopy)
                c.MoveToPersistentPackage();
        });
        // This is a jar address rather than a plain path, so tests that touch the files behind it
        // convert it with AppPaths.ToFilePath first.
        Assert.StartsWith("jar:file://", AssetBundleUtility.GetStreamingAssetsFilePath());
        var manager = ManagerRig.Initialise(host);

        Assert.Equal(("6.0.181", "1.2.40"), (manager.GetClientAppVersion(), manager.GetClientResVersion()));
        // Before the launch record is sent, breadcrumbs wait under their "_tmp" keys.
        Assert.Equal("AppVersionRequestDone", Settings.GetString("InitializedByCoroutine_tmp"));
        Assert.NotNull(manager.curManifest);
        // 333 is the offset ManagerRig.Content gives the UI bundle.
        Assert.Equal(333UL, manager.GetAssetBundleOffset("ui.assetbundle"));
        Assert.True(manager.GetAssetBundleInInstallPackage("ui.assetbundle"));
        // The list is transitive, nearest first: Data declares only UI, and Shared comes in
        // because UI needs it.
        Assert.Equal(["ui.assetbundle", "shared.assetbundle"], manager.GetAssetBundleDependencies("data.assetbundle"));
        Assert.True(manager.GetAssetBundleHash("ui.assetbundle").IsValid);
        Assert.True(manager.MapAssetPathExist("UI/a.txt"));
        Assert.False(manager.MapAssetPathExist("UI/none.txt"));

        // Loading the same path twice returns one shared object but takes two references, so each
        // load needs its own Release.
        var first = manager.LoadAsset("Data/a.txt", typeof(TextAsset))!;
        var second = manager.LoadAsset("Data/a.txt", typeof(TextAsset))!;
        Assert.Same(first, second);
        Assert.Equal(PackedContent.TextOf("Data/a.txt"), ((TextAsset)first.asset!).text);
        Assert.NotNull(AssetBundle.Find("shared.assetbundle"));

        var async = manager.LoadAssetAsync("UI/a.txt", typeof(TextAsset))!;
        host.Until(async);
        Assert.Equal(PackedContent.TextOf("UI/a.txt"), ((TextAsset)async.asset!).text);
        async.Release();
        first.Release();
        // The async reference on UI and one of the two on Data are gone by now. Data must outlive
        // these frames on the second reference alone; after the last Release, two frames are
        // enough to unload it and, with it, Shared, which nothing else needs.
        host.Frames(2);
        Assert.NotNull(AssetBundle.Find("data.assetbundle"));
        second.Release();
        host.Frames(2);
        Assert.Null(AssetBundle.Find("data.assetbundle"));
        Assert.Null(AssetBundle.Find("shared.assetbundle"));
    }

    [Theory]
    [InlineData("missing from both folders")]
    [InlineData("damaged in the package")]
    public void An_unreadable_manifest_of_the_application_starts_round_after_round_says_so_once_and_is_read_once_it_changes(string shape)
    {
        // Kept outside the callback so that the intact bytes can be put back at the end of the
        // test.
        var sound = Array.Empty<byte>();
        using var host = ManagerRig.Packed(ManagerRig.Content(), c =>
        {
            var file = Path.Combine(c.StreamingFolder, "assetbundles");
            sound = File.ReadAllBytes(file);
            if (shape == "missing from both folders")
            {
                File.Delete(file);
                return;
            }
            var damaged = sound.ToArray();
            // XOR with a non-zero value is certain to change the last byte, while the file keeps
            // its length and the rest of its content.
            damaged[^1] ^= 0x5A;
            File.WriteAllBytes(file, damaged);
        });
        var errors = ManagerRig.CollectErrors();
        var manager = KilnBundleManager.Instance;
        manager.SetRuntimeMode();
        manager.InitializedByCoroutine();
        // Each round's load runs on a worker and ends on a later frame, so the rounds follow real time.
        var frames = 0;
        // The condition can never be true, so this runs for the full two seconds; its real work is
        // counting, once per step and once more at the closing check.
        Assert.False(host.RunUntil(() => ++frames > 200 && false, 2));
        Assert.False(manager.Initialized);
        Assert.True(frames >= 5, "a round took no frame");
        // The collector returns one growing list, so ToList fixes a snapshot here, and the later
        // count covers everything reported since the start.
        var reported = errors().Where(t => t.StartsWith("Assets.Initialize Error : ", StringComparison.Ordinal)).ToList();
        Assert.True(reported.Count == 1, string.Join("\n", reported));
        Assert.Contains("the application's own manifest", reported[0], StringComparison.Ordinal);
        // Up to two other errors are tolerated beside the manifest report; an error from each
        // round would soon exceed three.
        Assert.True(errors().Count <= 3, "the rounds kept reporting:\n" + string.Join("\n", errors().Take(10).Select(e => e.Split('\n')[0])));

        // The rounds went on: the file in place again is read by the next one.
        File.WriteAllBytes(Path.Combine(AppPaths.ToFilePath(AssetBundleUtility.GetStreamingAssetsFilePath()), "assetbundles"), sound);
        Assert.True(host.RunUntil(() => manager.Initialized, 10), "the rounds stopped");
    }

    [Fact]
    public void A_sound_manifest_whose_bundle_name_is_held_open_elsewhere_is_read_again_once_it_is_let_go()
    {
        using var host = ManagerRig.Packed(ManagerRig.Content());
        // Opening the manifest directly, outside the manager, keeps its bundle name taken until
        // Unload, although the file itself is sound.
        var held = AssetBundle.LoadFromFile(Path.Combine(AppPaths.ToFilePath(AssetBundleUtility.GetStreamingAssetsFilePath()), "assetbundles"))!;
        var manager = KilnBundleManager.Instance;
        manager.SetRuntimeMode();
        manager.InitializedByCoroutine();
        // The result is ignored: the call only lets half a second of rounds pass while the name is
        // held.
        host.RunUntil(() => false, 0.5);
        Assert.False(manager.Initialized);

        held.Unload(true);
        Assert.True(host.RunUntil(() => manager.Initialized, 10), "the rounds no longer read the manifest");
    }

    [Fact]
    public void Missing_version_files_and_catalogue_leave_empty_versions_and_an_empty_catalogue()
    {
        using var host = ManagerRig.Packed(ManagerRig.Content(), c =>
        {
            foreach (var file in new[] { "res_version.bytes", "app_version.bytes", GameUtility.GetCrcFileName() })
                File.Delete(Path.Combine(c.StreamingFolder, file));
        });
        var errors = ManagerRig.CollectErrors();
        var manager = ManagerRig.Initialise(host);
        Assert.Equal(("", ""), (manager.GetClientAppVersion(), manager.GetServerResVersion()));
        Assert.Empty(manager.GetCrcMapping()!.assetbundleLookup);
        Assert.Contains(errors(), t => t.StartsWith("AssetBundleCRCMapping:Initialize:ResourceNameMap empty!!", StringComparison.Ordinal));
        // The offset comes from the catalogue, so with an empty one the lookup falls back to 0
        // instead of the packed 333.
        Assert.Equal(0UL, manager.GetAssetBundleOffset("ui.assetbundle"));
    }

    [Fact]
    public void The_script_bundles_stay_resident_without_references_until_the_clean_up()
    {
        using var host = ManagerRig.Packed(ManagerRig.Content());
        var manager = ManagerRig.Initialise(host);
        manager.LoadLuaAssetsBundle();
        Assert.True(host.RunUntil(() => manager.KilnLuaBundleLoaded));
        // Released bundles go within two frames in the loading test, so surviving three shows that
        // residency, not a reference, keeps these.
        host.Frames(3);
        Assert.True(manager.IsBundleResident("gameres.assetbundle"));
        Assert.True(manager.IsBundleResident("gameres2.assetbundle"));
        Assert.NotNull(AssetBundle.Find("gameres.assetbundle"));

        // No frame runs between this call and the checks below, so the routine has to do its
        // clearing before its first wait.
        host.Runtime.Routines.Start(manager.Cleanup());
        Assert.False(manager.KilnLuaBundleLoaded);
        Assert.Null(manager.GetCrcMapping());
        Assert.Null(AssetBundle.Find("gameres.assetbundle"));

        // The manager can be started again after a clean-up without a second SetRuntimeMode.
        // Initialized must read false at once, or the wait below would pass on the earlier start;
        // the offset then shows that the catalogue was read anew.
        manager.InitializedByCoroutine();
        Assert.False(manager.Initialized);
        Assert.True(host.RunUntil(() => manager.Initialized));
        Assert.Equal(333UL, manager.GetAssetBundleOffset("ui.assetbundle"));
    }

    [Theory]
    [InlineData("a note left as zeros")]
    [InlineData("a catalogue that cannot be read")]
    public void A_damage_note_or_catalogue_that_cannot_be_read_never_stops_the_initialisation(string fault)
    {
        var content = ManagerRig.Content();
        using var host = ManagerRig.Packed(content);
        // Install copies the files Packed has just written, so it has to follow it.
        var package = ManagerRig.Install(content);
        // An earlier session noted a damaged installed file for this initialisation to repair.
        var damaged = Path.Combine(package, "data.assetbundle");
        File.WriteAllText(damaged, "not what was installed");
        var note = Path.Combine(package, KilnBundleManager.DamagedListFileName);
        // The zeros fill only the first line. The second still names the damaged file, so a reader
        // that gave up at the first bad line would leave it unrepaired.
        if (fault == "a note left as zeros")
        {
            // A write lost with the power leaves zeros in the file.
            File.WriteAllText(note, "\0\0\0\0\n" + damaged + "\n");
        }
        else
        {
            File.WriteAllText(note, damaged + "\n");
            // A link to itself stands for a file that is there and fails every read, whoever runs the test.
            var catalogue = Path.Combine(package, GameUtility.GetCrcFileName());
            // The link can't be created while a file of that name exists.
            File.Delete(catalogue);
            File.CreateSymbolicLink(catalogue, catalogue);
        }

        var manager = KilnBundleManager.Instance;
        manager.SetRuntimeMode();
        manager.InitializedByCoroutine();
        Assert.True(host.RunUntil(() => manager.Initialized, 10), "the initialisation stopped on " + fault);
        // The repaired copy goes to the update folder, not over the damaged package file, and the
        // note is removed once dealt with.
        Assert.True(File.Exists(AssetBundleUtility.GetPersistentUpdateFilePath("data.assetbundle")), "the noted damage was not repaired");
        Assert.False(File.Exists(note));
        // The damaged file could not supply this text, so the load must have used the repaired
        // copy.
        Assert.Equal(PackedContent.TextOf("Data/a.txt"), ((TextAsset)manager.LoadAsset("Data/a.txt", null)!.asset!).text);
    }
}
