/*
 * Checks the older AssetBundleManager facade across a relaunch that installs an update.
 * GameMain.Start names the paths and starts Initialize; once that is done, Update starts one
 * loader per path and, when all have finished, writes their texts to "seen". On the relaunch flag,
 * Update starts loading Art/late.txt and adds the relaunch component without waiting for the load.
 * The version number is part of each text, so stale content is easy to spot.
 */
using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

/// <summary>A relaunch that installs newer content, from a game written against the older asset facade.</summary>
public sealed class RelaunchOlderFacadeTests
{
    // The game starts the facade as at launch, reads every path it lists in "paths" and shows them in "seen";
    // it keeps one loader for good, and starts another just before it relaunches.
    private static Dictionary<string, string> Game(string version, string paths) => new()
    {
        ["GameRes/Common/Main.lua"] = """
            function Update(dt, unscaled)
              local E = Host.Engine
              if init and init.IsDone and not loaders then
                loaders = {}
                for path in string.gmatch(paths, "%S+") do
                  loaders[#loaders + 1] = mgr:LoadAssetAsync(path, typeof(E.TextAsset))
                end
              end
              if loaders and not told then
                local texts = {}
                for i, loader in ipairs(loaders) do
                  if not loader:IsDone() then return end
                  texts[i] = loader.asset and loader.asset.text or "nil"
                end
                told = true
                E.Settings.SetString("seen", table.concat(texts, " "))
              end
              if E.Settings.GetInt("relaunch_now", 0) == 1 then
                E.Settings.SetInt("relaunch_now", 0)
                opening = mgr:LoadAssetAsync("Art/late.txt", typeof(E.TextAsset))
                E.SceneObject("Relaunch"):AddComponent(typeof(Host.Relaunch))
              end
            end
            function LateUpdate() end
            function FixedUpdate(step) end
            """,
        ["GameRes/GameMain.lua"] = $$"""
            GameMain = {}
            function GameMain.Start()
              paths = "{{paths}}"
              mgr = Host.AssetBundles.AssetBundleManager.Instance
              init = mgr:StartRoutine(mgr:Initialize())
            end
            """,
        ["Art/note.txt"] = "note " + version,
        ["Art/late.txt"] = "late " + version,
        ["Art/added.txt"] = "added " + version,
    };

    [Fact]
    public void After_a_relaunch_that_installs_an_update_the_older_facade_serves_the_new_content_not_its_cache_of_the_old()
    {
        using var rig = new RelaunchRig(Game("1", "Art/note.txt"));
        var host = rig.Host;
        Assert.True(host.RunUntil(() => Settings.GetString("seen", "") != "", 20), "the first version never read its note");
        Assert.Equal("note 1", Settings.GetString("seen", ""));

        // Cleared before the relaunch, because the wait below ends on any text and the first
        // version's result would satisfy it at once.
        Settings.SetString("seen", "");
        // The three paths cover an asset the old game had loaded, one it was still loading at the
        // relaunch, and one it never had.
        rig.Publish(Game("2", "Art/note.txt Art/late.txt Art/added.txt"), "1.0.1");
        RelaunchRig.Relaunch();
        Assert.True(host.RunUntil(() => Settings.GetString("seen", "") != "", 20), "the new version never read its notes:\n" + string.Join("\n", host.Sink.Texts));

        Assert.Equal("1.0.1", AssetBundleManager.Instance.GetClientResVersion());
        Assert.Equal("note 2 late 2 added 2", Settings.GetString("seen", ""));
        // No loader may remain in process, including the one the old game started just before it
        // was dropped.
        Assert.Empty(AssetBundleManager.Instance.prosessingAssetBundleAsyncLoader);
    }
}
