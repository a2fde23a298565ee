/*
 * Checks that a relaunch which installs a newer version gives the new game the new content, even
 * when the old game still holds requests or has loads running. A test packs the first version with
 * RelaunchRig, waits until its scripts write "v1" to Settings, publishes the second version,
 * relaunches and waits for "v2". Scripts and test exchange results through Settings: "seen" holds
 * what a version loaded and is written before "started", so it is complete once the wait ends.
 */
using AssetBundles;
using kiln;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

/// <summary>A relaunch that installs newer content, from a game whose scripts hold what they loaded, as sprite helpers do.</summary>
public sealed class RelaunchContentTests
{
    /// <summary>
    /// The side length becomes the texture width the scripts report, which tells the versions
    /// apart: 8 in the first and 16 in the second.
    /// </summary>
    private static string Dot(int side) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="{side}" height="{side}"><rect width="{side}" height="{side}" fill="#3a7"/></svg>""";

    // The first version keeps every request it makes, and ties one to a scene object that outlives it.
    private static readonly Dictionary<string, string> First = new()
    {
        ["GameRes/Common/Main.lua"] = RelaunchRig.RelaunchingMain,
        ["GameRes/GameMain.lua"] = """
            GameMain = {}
            function GameMain.Start()
              local E = Host.Engine
              local assets = Host.AssetBundles.KilnBundleManager.Instance
              note = assets:LoadAsset("Art/note.txt", typeof(E.TextAsset))
              dot = assets:LoadAsset("Art/dot.svg", typeof(E.Sprite))
              local keeper = E.SceneObject("Keeper")
              keeper:KeepAcrossSceneLoads()
              assets:LoadAsset("Kept/badge.txt", typeof(E.TextAsset)):Require(keeper)
              E.Settings.SetString("seen", note.asset.text .. " " .. dot.asset.Texture.Width)
              E.Settings.SetString("started", "v1")
            end
            """,
        ["Art/note.txt"] = "note 1",
        ["Art/dot.svg"] = Dot(8),
        ["Kept/badge.txt"] = "badge",
    };

    /// <summary>
    /// Changes the content of each asset path of the first version and adds one file. Its text
    /// helper turns a missing request or asset into "nil", so a failed load shows up in "seen"
    /// where an error would stop Start before it writes "started".
    /// </summary>
    private static readonly Dictionary<string, string> Second = new()
    {
        ["GameRes/Common/Main.lua"] = RelaunchRig.RelaunchingMain,
        ["GameRes/GameMain.lua"] = """
            GameMain = {}
            function GameMain.Start()
              local E = Host.Engine
              local assets = Host.AssetBundles.KilnBundleManager.Instance
              local function text(path)
                local request = assets:LoadAsset(path, typeof(E.TextAsset))
                return request and request.asset and request.asset.text or "nil"
              end
              local dot = assets:LoadAsset("Art/dot.svg", typeof(E.Sprite))
              E.Settings.SetString("seen", text("Art/note.txt") .. " " .. text("Art/added.txt") .. " "
                .. (dot.asset and dot.asset.Texture.Width or "nil") .. " " .. text("Kept/badge.txt"))
              E.Settings.SetString("started", "v2")
            end
            """,
        ["Art/note.txt"] = "note 2",
        ["Art/added.txt"] = "added 2",
        ["Art/dot.svg"] = Dot(16),
        ["Kept/badge.txt"] = "badge 2",
    };

    [Fact]
    public void A_relaunch_that_installs_an_update_serves_the_new_content_to_the_new_game_whatever_the_old_one_held()
    {
        using var rig = new RelaunchRig(First);
        var host = rig.Host;
        Assert.True(host.RunUntil(() => Settings.GetString("started", "") == "v1", 20), "the first version never started");
        Assert.Equal("note 1 8", Settings.GetString("seen", ""));
        // Both requests are fetched before the relaunch, because afterwards the same paths lead to
        // the newer content. Only the scripts hold the note, while the badge is also required by
        // the Keeper object.
        var oldNote = Assets.GetAssetRequest("Art/note.txt")!;
        var badge = Assets.GetAssetRequest("Kept/badge.txt")!;

        // A newer version is published while the game runs; the player presses Relaunch.
        rig.Publish(Second, "1.0.1");
        // This only sets a flag. The game's Update sees it in a later frame and adds the relaunch
        // component, so frames must run before anything happens. Publishing comes first so that
        // the relaunch finds the new version.
        RelaunchRig.Relaunch();
        Assert.True(host.RunUntil(() => Settings.GetString("started", "") == "v2", 20), "the relaunch never started the new version");

        // In order: the changed note, the file that only the new version has, the new sprite's
        // width and the changed badge. An asset served from the old version would show as "note
        // 1", 8 or "badge".
        Assert.Equal("note 2 added 2 16 badge 2", Settings.GetString("seen", ""));
        Assert.Equal("1.0.1", KilnBundleManager.Instance.GetClientResVersion());
        // What only the dropped scripts held went with them; what a live scene object requires keeps its
        // asset, beside the newer one of the same path.
        Assert.Equal(LoadState.Unload, oldNote.loadState);
        Assert.True(EngineObject.IsAlive(badge.asset), "the asset a live object requires was destroyed");
        // The new game read "badge 2" from this same path, so the old and the new asset exist side
        // by side.
        Assert.Equal("badge", ((TextAsset)badge.asset!).text);
    }

    // The first version starts a scene and an asset over frames and relaunches before either is in, as a
    // player pressing Relaunch while a theme opens would.
    private static readonly Dictionary<string, string> Opening = new()
    {
        ["GameRes/Common/Main.lua"] = """
            function Update(dt, unscaled)
              local E = Host.Engine
              if E.Settings.GetInt("relaunch_now", 0) == 1 then
                E.Settings.SetInt("relaunch_now", 0)
                local note = Host.AssetBundles.KilnBundleManager.Instance:LoadAssetAsync("Art/note.txt", typeof(E.TextAsset))
                note.completed = function(r) E.Settings.SetString("late", "the dropped game's callback ran") end
                Host.kiln.Assets.LoadSceneAsync("themes.assetbundle", false)
                E.SceneObject("Relaunch"):AddComponent(typeof(Host.Relaunch))
              end
            end
            function LateUpdate() end
            function FixedUpdate(step) end
            """,
        ["GameRes/GameMain.lua"] = "GameMain = {}\nfunction GameMain.Start() Host.Engine.Settings.SetString('started', 'v1') end",
        ["Art/note.txt"] = "note 1",
        ["Themes/themes.scene.json"] = """{"roots": [{"name": "EgyptRoot1"}]}""",
    };

    /// <summary>
    /// The scene keeps its path but has a differently named root, so EgyptRoot1 can come only from
    /// the old version. These scripts load no scene themselves, and their Update does nothing.
    /// </summary>
    private static readonly Dictionary<string, string> Opened = new()
    {
        ["GameRes/Common/Main.lua"] = "function Update(dt, unscaled) end\nfunction LateUpdate() end\nfunction FixedUpdate(step) end",
        ["GameRes/GameMain.lua"] = """
            GameMain = {}
            function GameMain.Start()
              local E = Host.Engine
              local note = Host.AssetBundles.KilnBundleManager.Instance:LoadAsset("Art/note.txt", typeof(E.TextAsset))
              E.Settings.SetString("seen", note.asset.text)
              E.Settings.SetString("started", "v2")
            end
            """,
        ["Art/note.txt"] = "note 2",
        ["Themes/themes.scene.json"] = """{"roots": [{"name": "EgyptRoot2"}]}""",
    };

    [Fact]
    public void Loads_the_dropped_game_left_running_at_a_relaunch_neither_build_its_scene_nor_call_its_scripts()
    {
        using var rig = new RelaunchRig(Opening);
        var host = rig.Host;
        Assert.True(host.RunUntil(() => Settings.GetString("started", "") == "v1", 20), "the first version never started");

        // The first version starts its two loads in the same Update call that adds the relaunch
        // component, so they are still open when the relaunch begins.
        rig.Publish(Opened, "1.0.1");
        RelaunchRig.Relaunch();
        // The host's log is added to the failure message, since a stalled relaunch would otherwise
        // give no hint of where it stopped.
        Assert.True(host.RunUntil(() => Settings.GetString("started", "") == "v2", 20), "the relaunch never started the new version:\n" + string.Join("\n", host.Sink.Texts));

        Assert.Equal("note 2", Settings.GetString("seen", ""));
        Assert.Null(SceneObject.Find("EgyptRoot1"));
        // The launch scene's own node must still be there, which shows that the old game's scene
        // load did not take its place.
        Assert.NotNull(LaunchScene.FindNode("UIRoot/Layers/LaunchLayer/update_node"));
        // The old callback would have written a text here; the empty default means it had not run
        // by the time the new game started.
        Assert.Equal("", Settings.GetString("late", ""));
    }
}
