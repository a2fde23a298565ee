using AssetBundles;

namespace QuartzHaven.Host.Tests;

/// <summary>The loader's per-frame update as scripts meet it: their hooks calling back in, and loads retried after a failure.</summary>
public sealed class LoaderUpdateFromLuaTests
{
    [Fact]
    public void A_load_of_the_told_path_from_inside_the_loaded_hook_is_told_once_and_shares_the_request()
    {
        using var host = ManagerRig.Packed(ManagerRig.Content());
        ManagerRig.Initialise(host);
        using var lua = ManagerRig.Lua();
        // Each telling loads the path again, as a hook that hands the asset on does; on a loop that told the
        // request again for every such load, the hook would run for ever within one frame, so it stops at three.
        lua.DoString("""
            local m = Host.AssetBundles.KilnBundleManager.Instance
            told, again = 0, {}
            Host.kiln.Assets.onAssetLoaded = function(url)
              if url ~= "UI/a.txt" then return end
              told = told + 1
              if told <= 3 then again[#again + 1] = m:LoadAssetAsync(url, nil) end
            end
            first = m:LoadAssetAsync("UI/a.txt", nil)
            """);
        Assert.True(host.RunUntil(() => lua.DoString("return first.isDone")[0] is true), "the load never ended");
        host.Frames(3);
        Assert.Equal(new object?[] { 1L, 1L, true, 2L, PackedContent.TextOf("UI/a.txt"), false },
            lua.DoString("""
                return told, #again, again[1] == first, first.refCount, first.asset.text,
                    Host.AssetBundles.KilnBundleManager.Instance.IsProsessRunning
                """));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_that_failed_before_its_bundle_was_downloaded_loads_once_the_file_is_there(bool themeIconHeld)
    {
        var content = ManagerRig.Content();
        content.ExtraFiles["Themes/Egypt/egypt.scene.json"] = """{"roots": [{"name": "EgyptRoot"}]}"""u8.ToArray();
        using var host = ManagerRig.Packed(content);
        ManagerRig.Initialise(host);
        var file = AssetBundleUtility.GetPersistentDynamicFilePath("themes/egypt.assetbundle");
        var downloaded = File.ReadAllBytes(file);
        File.Delete(file);
        using var lua = ManagerRig.Lua();

        // Two cards show the theme's icon through a helper that keeps every request it makes: the failed icon
        // request stays registered, held by the second card.
        if (themeIconHeld)
            lua.DoString("for card = 1, 2 do Host.AssetBundles.KilnBundleManager.Instance:LoadAssetAsync('Themes/Egypt/intro.txt', nil) end");
        lua.DoString("early = Host.kiln.Assets.LoadSceneAsync('themes/egypt.assetbundle', true)");
        Assert.True(host.RunUntil(() => lua.DoString("return early.isDone")[0] is true), "the first load never ended");
        Assert.StartsWith("unable to load assetBundle:", (string)lua.DoString("return early.error")[0]!);

        // The download lands; the theme is asked for again.
        File.WriteAllBytes(file, downloaded);
        host.Frames(2);
        lua.DoString("later = Host.kiln.Assets.LoadSceneAsync('themes/egypt.assetbundle', true)");
        Assert.True(host.RunUntil(() => lua.DoString("return later.isDone")[0] is true), "the second load never ended");
        Assert.Equal(new object?[] { null, true }, lua.DoString("return later.error, Host.Engine.SceneObject.Find('EgyptRoot') ~= nil"));
    }

    [Fact]
    public void A_load_of_the_told_path_from_inside_the_unloaded_hook_gets_its_asset()
    {
        using var host = ManagerRig.Packed(ManagerRig.Content());
        ManagerRig.Initialise(host);
        using var lua = ManagerRig.Lua();
        // A hook that keeps an asset loaded (a cache that will not let a shared texture go) loads it again as it goes.
        lua.DoString("""
            local m = Host.AssetBundles.KilnBundleManager.Instance
            Host.kiln.Assets.onAssetUnloaded = function(url)
              if url == "UI/a.txt" and not again then again = m:LoadAsset(url, nil) end
            end
            first = m:LoadAsset("UI/a.txt", nil)
            first:Release()
            """);
        host.Frames(3);
        Assert.Equal(new object?[] { true, PackedContent.TextOf("UI/a.txt"), true },
            lua.DoString("""
                return again.isDone, again.asset and again.asset.text,
                    Host.kiln.Assets.GetAssetRequest("UI/a.txt") == again
                """));
    }

    [Fact]
    public void Two_paths_whose_loaded_hooks_load_each_other_are_told_once_a_frame_instead_of_spinning_the_frame()
    {
        using var host = ManagerRig.Packed(ManagerRig.Content());
        ManagerRig.Initialise(host);
        using var lua = ManagerRig.Lua();
        // Each asset makes sure its companion is loaded too. Told again within the same pass for every such load,
        // the pair would spin inside one frame for ever; the hook gives up at 50 so that the old fault ends.
        lua.DoString("""
            local m = Host.AssetBundles.KilnBundleManager.Instance
            local other = { ["UI/a.txt"] = "Data/a.txt", ["Data/a.txt"] = "UI/a.txt" }
            told = 0
            Host.kiln.Assets.onAssetLoaded = function(url)
              if not other[url] then return end
              told = told + 1
              if told < 50 then m:LoadAsset(other[url], nil) end
            end
            m:LoadAsset("UI/a.txt", nil)
            m:LoadAsset("Data/a.txt", nil)
            """);
        host.Frames(1);
        Assert.Equal(2L, lua.DoString("return told")[0]);
        host.Frames(1);
        Assert.Equal(3L, lua.DoString("return told")[0]);
    }
}
