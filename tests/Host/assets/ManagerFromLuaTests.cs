/*
 * Calls the asset manager and the loader from Lua and checks what scripts get back: results,
 * errors, hook calls and log texts. A test usually packs content, initialises the manager and then
 * opens a Lua state, whose global variables carry requests and counters from one DoString to the
 * next. Loads advance only while the host runs, so the C# side polls a Lua expression through
 * RunUntil and then reads the results. Extra files must be added to the content before it is
 * packed.
 */
using System.Globalization;
using AssetBundles;
using kiln;
using QuartzHaven.Engine;
using StbImageWriteSharp;

namespace QuartzHaven.Host.Tests;

/// <summary>The asset manager called the way scripts call it.</summary>
public sealed class ManagerFromLuaTests
{
    /// <summary>
    /// Writes a real image of 2 by 2 pixels, 4 bytes each, so 16 bytes of pixel data, to be packed
    /// as an image asset.
    /// </summary>
    private static byte[] Png()
    {
        var stream = new MemoryStream();
        new ImageWriter().WritePng(new byte[2 * 2 * 4], 2, 2, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// For tests that are content with the standard files; one that adds files or needs the manager
    /// itself sets up its own host. The caller disposes it.
    /// </summary>
    private static HostEngine Started()
    {
        var host = ManagerRig.Packed(ManagerRig.Content());
        ManagerRig.Initialise(host);
        return host;
    }

    /// <summary>
    /// MapAssetPath has out parameters, which reach Lua as further results after the returned flag:
    /// found, bundle and name. The text is read before the release, and two frames later the bundle
    /// behind it must be gone.
    /// </summary>
    [Fact]
    public void Scripts_map_paths_to_three_results_and_read_a_loaded_text_asset()
    {
        var content = ManagerRig.Content();
        content.ExtraFiles["UI/a.png"] = Png();
        using var host = ManagerRig.Packed(content);
        ManagerRig.Initialise(host);
        using var lua = ManagerRig.Lua();
        var results = lua.DoString("""
            local assets = Host.AssetBundles.KilnBundleManager.Instance
            local found, bundle, name = assets:MapAssetPath("UI/a.png")
            local request = assets:LoadAsset("Data/a.txt", typeof(Host.Engine.TextAsset))
            local text = request.asset.text
            request:Release()
            return found, bundle, name, text, assets.Initialized, assets:MapAssetPathExist("UI/none.png")
            """);
        Assert.Equal(new object?[] { true, "ui.assetbundle", "UI/a.png", PackedContent.TextOf("Data/a.txt"), true, false }, results);
        host.Frames(2);
        Assert.Null(AssetBundle.Find("data.assetbundle"));
    }

    /// <summary>
    /// Scripts often pass on a name they never got, so a nil must be answered like an unknown name:
    /// zero, false, null or an empty list. Each case is a Lua expression with its expected answer.
    /// </summary>
    [Fact]
    public void Nil_names_get_the_answers_for_an_unknown_name_and_never_raise()
    {
        using var host = Started();
        using var lua = ManagerRig.Lua();
        lua.DoString("m = Host.AssetBundles.KilnBundleManager.Instance; assets = Host.kiln.Assets");
        (string Call, object? Answer)[] cases =
        [
            ("m:GetAssetBundleCRC(nil)", 0L),
            ("m:GetCrcMapping():GetAssetBundleOffset(nil)", 0L),
            ("m:GetCrcMapping():GetAssBundleLeftSize(nil)", 0L),
            ("m:GetAssetBundleSize(nil)", 0L),
            ("m:GetAssetBundleRealize(nil)", 0L),
            ("m:GetAssetBundleInInstallPackage(nil)", false),
            ("m:CheckAssetBundleExist(nil)", false),
            ("m:CheckDynamicAssetBundleNeedToDownloadNew(nil)", false),
            ("m:MapAssetPath(nil)", false),
            ("m:MapAssetPathExist(nil)", false),
            ("m:IsBundleResident(nil)", false),
            ("assets.IsBundleResident(nil)", false),
            ("assets.GetAssetRequest(nil)", null),
            ("m:LoadAssetBundleAsync(nil)", null),
            ("assets.LoadBundle(nil)", null),
            ("m:LoadAsset(nil, nil)", null),
            ("m:GetAssetBundleDependencies(nil).Length", 0L),
            ("assets.GetAllAssetsNames(nil).Count", 0L),
            ("tostring(m:GetAssetBundleHash(nil))", "00000000000000000000000000000000"),
            ("m:ForceUnloadBundle(nil)", null),
            ("m:SetBundleResident(nil, true)", null),
            ("assets.AddAssetbundleAssetsCache(nil, nil)", null),
        ];
        foreach (var (call, answer) in cases)
        {
            // The protected call turns a raised error into false and a message, so the failing
            // case can be named. Only the first result is kept, which for MapAssetPath is its
            // flag; a call without a result gives null.
            var got = lua.DoString("local ok, r = pcall(function() return " + call + " end) return ok, r");
            Assert.True(got[0] is true, call + " raised " + got[1]);
            // Lua numbers may arrive as double, and a boxed 0.0 does not equal a boxed 0L, so they
            // are made long before comparing.
            Assert.True(Equals(answer, got[1] is double d ? (long)d : got[1]), call + " gave " + got[1]);
        }
        // Two of the calls must still leave a trace in the log; the nil name shows there as empty
        // brackets.
        Assert.Contains("assetBundleName == null", host.Sink.Texts);
        Assert.Contains("When set bundle [] resident, bundle not loaded.", host.Sink.Texts);
    }

    /// <summary>
    /// The asset is packed with a .json ending that the script does not give. The request's name
    /// and url, the hook's argument and the lookup must all use the path as asked, or a script
    /// could not match what it is told with what it requested.
    /// </summary>
    [Fact]
    public void A_template_path_is_found_and_told_by_the_path_the_script_asked_for()
    {
        using var host = Started();
        using var lua = ManagerRig.Lua();
        lua.DoString("""
            Host.kiln.Assets.onAssetLoaded = function(url) told = url end
            request = Host.AssetBundles.KilnBundleManager.Instance:LoadAssetAsync("UI/link0.asset", nil)
            """);
        // Waits for the hook and not for isDone, because the hook's argument is what is checked
        // next.
        Assert.True(host.RunUntil(() => lua.DoString("return told ~= nil")[0] is true), "the load was never told");
        Assert.Equal(
            new object?[] { "UI/link0.asset", "UI/link0.asset", "UI/link0.asset", true, true },
            lua.DoString("""
                return request.name, request.url, told, Host.kiln.Assets.GetAssetRequest("UI/link0.asset") == request,
                    request.asset ~= nil
                """));
    }

    /// <summary>
    /// Right after the call the request is Loading with no error, even though the file is already
    /// gone. A script must wait for isDone before it reads error, which then names the request's
    /// own url.
    /// </summary>
    [Fact]
    public void An_async_bundle_load_of_a_file_never_downloaded_reports_it_when_the_operation_ends()
    {
        using var host = Started();
        File.Delete(AssetBundleUtility.GetPersistentDynamicFilePath("themes/egypt.assetbundle"));
        using var lua = ManagerRig.Lua();
        var started = lua.DoString("""
            request = Host.AssetBundles.KilnBundleManager.Instance:LoadAssetBundleAsync("themes/egypt.assetbundle")
            return request.loadState, request.error
            """);
        // The enum value reaches C# as a number, possibly a double, so both sides are compared as
        // long.
        Assert.Equal(new object?[] { (long)LoadState.Loading, null }, started.Select(v => v is double d ? (long)d : v).ToArray());
        Assert.True(host.RunUntil(() => lua.DoString("return request.isDone")[0] is true), "the load never ended");
        var ended = lua.DoString("return request.error, request.url");
        Assert.Equal("unable to load assetBundle:" + ended[1], ended[0]);
    }

    /// <summary>
    /// The hooks first note the path and then raise. If an error kept a request from moving on, the
    /// next frame would tell it again and its path would appear twice in the list.
    /// </summary>
    [Fact]
    public void Script_callbacks_that_raise_are_logged_and_every_request_moves_on_exactly_once()
    {
        using var host = Started();
        using var lua = ManagerRig.Lua();
        lua.DoString("""
            loaded, unloaded = {}, {}
            -- The initialisation's own version-file requests go too; only asset paths are counted.
            local function note(list, url) if not url:find("://", 1, true) then list[#list + 1] = url end end
            Host.kiln.Assets.onAssetLoaded = function(url) note(loaded, url) error("loaded hook broke") end
            Host.kiln.Assets.onAssetUnloaded = function(url) note(unloaded, url) error("unloaded hook broke") end
            local m = Host.AssetBundles.KilnBundleManager.Instance
            a = m:LoadAssetAsync("UI/a.txt", nil)
            b = m:LoadAssetAsync("Shared/common.txt", nil)
            failed = m:LoadAssetAsync("Nowhere/x.txt", nil)
            m:LoadAssetAsync("Nowhere/x.txt", nil)
            """);
        Assert.True(host.RunUntil(() => lua.DoString("return a.isDone and b.isDone")[0] is true), "the loads never ended");
        // The extra frames leave room for a wrong second call before the lists are read.
        host.Frames(3);
        // Sorts first, since the order in which the loads finish is not fixed.
        string Seen(string list) => (string)lua.DoString("table.sort(" + list + ") return table.concat(" + list + ", ',')")[0]!;
        Assert.Equal("Shared/common.txt,UI/a.txt", Seen("loaded"));
        // The bad path was loaded twice and the failure gave back one reference, so one is left
        // and the request stays registered. It is missing from the loaded list above, as the
        // loaded hook is not called for a failure.
        Assert.Equal(new object?[] { 1L, true }, lua.DoString("return failed.refCount, Host.kiln.Assets.GetAssetRequest('Nowhere/x.txt') == failed"));
        Assert.Contains(host.Sink.Texts, t => t.Contains("loaded hook broke", StringComparison.Ordinal));

        // Only the two good requests are released, so the unloaded list must hold exactly these
        // paths.
        lua.DoString("a:Release() b:Release()");
        host.Frames(3);
        Assert.Equal("Shared/common.txt,UI/a.txt", Seen("unloaded"));
        Assert.Equal(new object?[] { true, true }, lua.DoString("""
            return Host.kiln.Assets.GetAssetRequest("UI/a.txt") == nil, Host.kiln.Assets.GetAssetRequest("Shared/common.txt") == nil
            """));
    }

    /// <summary>
    /// The same rule for a scene, which needs a scene file packed into its bundle to load at all.
    /// The hooks raise for whatever path they get but count only the scene's, so the bundles it
    /// pulls in cannot disturb the counts.
    /// </summary>
    [Fact]
    public void Scene_callbacks_that_raise_are_logged_and_the_scene_is_told_and_unloaded_once()
    {
        var content = ManagerRig.Content();
        content.ExtraFiles["Themes/Egypt/egypt.scene.json"] = """{"roots": [{"name": "EgyptRoot"}]}"""u8.ToArray();
        using var host = ManagerRig.Packed(content);
        ManagerRig.Initialise(host);
        using var lua = ManagerRig.Lua();
        lua.DoString("""
            loaded, unloaded = 0, 0
            local scene_url = "themes/egypt.assetbundle"
            Host.kiln.Assets.onAssetLoaded = function(url) if url == scene_url then loaded = loaded + 1 end error("loaded hook broke") end
            Host.kiln.Assets.onAssetUnloaded = function(url) if url == scene_url then unloaded = unloaded + 1 end error("unloaded hook broke") end
            scene = Host.kiln.Assets.LoadSceneAsync(scene_url, true)
            """);
        Assert.True(host.RunUntil(() => lua.DoString("return scene.isDone")[0] is true), "the scene never loaded");
        host.Frames(3);
        // A null error shows that the raising hook did not turn the scene's own load into a
        // failure.
        Assert.Equal(new object?[] { null, 1L }, lua.DoString("return scene.error, loaded"));
        // Releasing the only reference must unload the scene within the three frames and call the
        // hook once, although that hook raises too.
        lua.DoString("scene:Release()");
        host.Frames(3);
        Assert.Equal(new object?[] { 1L, (long)LoadState.Unload }, lua.DoString("return unloaded, scene.loadState"));
        Assert.Contains(host.Sink.Texts, t => t.Contains("unloaded hook broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// Tells a failed load apart from a damaged file. A sound file that fails to load changes
    /// nothing; a damaged one is reported and written to a list, and only the next initialisation
    /// acts on that list. The steps build on each other and must keep this order.
    /// </summary>
    [Fact]
    public void A_load_that_fails_on_a_sound_installed_file_takes_nothing_back_and_a_damaged_one_waits_for_the_next_initialisation()
    {
        var content = ManagerRig.Content();
        using var host = ManagerRig.Packed(content);
        var package = ManagerRig.Install(content);
        var manager = ManagerRig.Initialise(host);
        // While this catalogue is in the package folder the installed version is in force; its
        // absence later shows that the version was taken back.
        var catalogue = Path.Combine(package, GameUtility.GetCrcFileName());
        var update = AssetBundleUtility.GetPersistentDataPath("update");
        using var lua = ManagerRig.Lua();

        // A script holds the installed bundle open, so the loader's own load of it gives no bundle; the file is sound.
        var held = lua.DoString(string.Create(CultureInfo.InvariantCulture, $"""
            opened = Host.Engine.AssetBundle.LoadFromFile("{Path.Combine(package, "ui.assetbundle")}", 0, 333)
            local request = Host.AssetBundles.KilnBundleManager.Instance:LoadAsset("UI/a.txt", nil)
            return opened ~= nil, request.error
            """));
        // The script's own open must have worked, or the failed load after it would prove nothing
        // about a bundle being held.
        Assert.Equal(true, held[0]);
        Assert.EndsWith("ui.assetbundle LoadFromFile failed.", (string)held[1]!);
        Assert.True(File.Exists(catalogue), "a sound file took the installed version back");

        // A damaged installed file is reported; this session keeps the install it runs on.
        var damaged = Path.Combine(package, "data.assetbundle");
        // Overwrites the file with other content, so it no longer has the checksum it was
        // installed with.
        File.WriteAllText(damaged, "not what was installed");
        var errors = ManagerRig.CollectErrors();
        // A script that keeps retrying the load has the file judged, reported and noted once.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            lua.DoString("""Host.AssetBundles.KilnBundleManager.Instance:LoadAsset("Data/a.txt", nil):Release()""");
            // After the release these frames let the failed request go, so the next attempt is a
            // new load and not the old request handed out again.
            host.Frames(2);
        }
        // Three failed loads must give one report, and likewise one line in the list file.
        Assert.Single(errors(), t => t.StartsWith("InnerError : the installed file " + damaged + " is damaged: its CRC-32", StringComparison.Ordinal)
            && t.Contains("the next launch or relaunch takes the installed version back", StringComparison.Ordinal));
        Assert.Equal([damaged], File.ReadAllLines(Path.Combine(package, KilnBundleManager.DamagedListFileName)));
        // The running session may still read from this install, so the catalogue and the version
        // file must stay, and no update folder may appear yet.
        Assert.True(File.Exists(catalogue) && File.Exists(Path.Combine(package, "res_version.bytes")), "the running session's install was taken back");
        Assert.False(Directory.Exists(update));

        // The next initialisation, as a launch or relaunch runs it, repairs before it reads any content.
        lua.DoString("opened:Unload(true)");
        manager.InitializedByCoroutine();
        Assert.True(host.RunUntil(() => manager.Initialized), "the relaunch never initialised");
        // Initialising takes the installed version back: the catalogue leaves the package, and a
        // data bundle is now in the update folder.
        Assert.False(File.Exists(catalogue));
        Assert.True(File.Exists(Path.Combine(update, "data.assetbundle")));
        Assert.Contains(errors(), t => t.StartsWith("InnerError : the installed file " + damaged + " cannot be read", StringComparison.Ordinal));
        // The asset that failed three times now loads with its proper text, so the damaged copy is
        // no longer the one being read.
        Assert.Equal(PackedContent.TextOf("Data/a.txt"), ((TextAsset)manager.LoadAsset("Data/a.txt", null)!.asset!).text);
    }
}
