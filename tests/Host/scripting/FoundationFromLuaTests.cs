/*
 * Tests of what Lua scripts use of the foundation: file helpers, singletons, logger, settings,
 * channels and error passing. Each test starts a HostEngine and then a Lua state, runs a chunk
 * with DoString and checks the values it returns. Calls made inside one chunk all happen without a
 * frame between them, which the singleton tests rely on; frames are stepped afterwards to let
 * delayed destruction and log delivery take place.
 */
using QuartzHaven.Engine;
using QuartzHaven.Scripting;

namespace QuartzHaven.Host.Tests;

/// <summary>What scripts call of the foundation, called the way scripts call it.</summary>
public sealed class FoundationFromLuaTests
{
    /// <summary>
    /// Makes a Lua state that can reach the engine, the services and the assembly of LoggerHelper
    /// through the Host table. The caller disposes it.
    /// </summary>
    private static LuaEnv Lua() => new(new LuaOptions
    {
        Assemblies = [typeof(Runtime).Assembly, typeof(Services.ServiceRegistry).Assembly, typeof(LoggerHelper).Assembly],
    });

    [Fact]
    public void The_white_list_folder_delete_of_a_missing_folder_fails_and_says_so()
    {
        using var host = new HostEngine();
        using var lua = Lua();
        var missing = Path.Combine(host.DataDir, "never-made");
        // Empties the list of earlier errors, so that Single below counts just those of this call.
        HostErrors.Drain();
        // Quote turns the path into a Lua string literal; pasted in raw, the backslashes of a
        // Windows path would be read as escapes.
        Assert.Equal(false, lua.DoString("return Host.GameUtility.SafeDeleteDirButWhiteNameList(" + LuaEnv.Quote(missing) + ")")[0]);
        var error = Assert.Single(HostErrors.Drain());
        Assert.StartsWith("SafeDeleteDir failed! path = " + missing + " with err: ", error);
        // The prefix already contains "never-made" as part of the path, so it is cut off first.
        // What remains must name the folder by itself, which shows that the cause is included.
        Assert.Contains("never-made", error[("SafeDeleteDir failed! path = " + missing).Length..]);
    }

    [Fact]
    public void A_singleton_asked_for_right_after_DestroySelf_is_a_new_one_that_outlives_the_frame()
    {
        using var host = new HostEngine();
        using var lua = Lua();
        // All of this runs in one frame, while the first manager is destroyed but not yet cleared
        // away. Creating a connection shows that the second is usable at once.
        var made = lua.DoString("""
            local first = Host.Vorn.NetworkManager.Instance
            first:DestroySelf()
            local second = Host.Vorn.NetworkManager.Instance
            second:CreateConnection(1024, 2048)
            return first, second
            """);
        // Lets the pending destruction finish. Only then can it show whether the second manager
        // was taken down along with the first.
        host.Frames(2);
        var (first, second) = ((Vorn.NetworkManager)made[0]!, (Vorn.NetworkManager)made[1]!);
        Assert.NotSame(first, second);
        Assert.False(EngineObject.IsAlive(first));
        Assert.True(EngineObject.IsAlive(second));
        // The teardown of the first must not clear the shared Instance, or a third manager would
        // be made here.
        Assert.Same(second, lua.DoString("return Host.Vorn.NetworkManager.Instance")[0]);
    }

    [Fact]
    public void Singletons_made_while_Boot_is_being_destroyed_share_the_one_Boot_made_in_its_place()
    {
        using var host = new HostEngine();
        using var lua = Lua();
        // Both singletons go first, so that asking again must create them, and Boot is then
        // destroyed in the same frame. Each new singleton needs a parent at a time when the old
        // Boot is still on its way out.
        var made = lua.DoString("""
            Host.Vorn.NetworkManager.Instance:DestroySelf()
            Host.HttpUtils.Instance:DestroySelf()
            Host.Engine.EngineObject.Destroy(Host.Engine.SceneObject.Find("Boot"))
            local net, http = Host.Vorn.NetworkManager.Instance, Host.HttpUtils.Instance
            return net.SceneObject.Transform.Parent.SceneObject, http.SceneObject.Transform.Parent.SceneObject
            """);
        host.Frames(2);
        // Objects are filtered by name and by being alive, so the old Boot does not count and a
        // second new one would make Single fail.
        var boots = SceneObject.FindAllOfType<Transform>(true).Where(t => t.SceneObject.Name == "Boot" && EngineObject.IsAlive(t.SceneObject)).ToList();
        Assert.Same(made[0], made[1]);
        Assert.Same(made[0], Assert.Single(boots).SceneObject);
    }

    [Fact]
    public void Scripts_reach_the_logger_settings_channels_and_helpers_by_name()
    {
        using var host = new HostEngine();
        using var lua = Lua();
        // The handler's table is put in _G because a local would be out of reach of the later
        // chunk that reads it.
        var results = lua.DoString("""
            local log = Host.LoggerHelper.Instance
            local seen = {}
            log:RegisterCustomerLoggerError(function(m) seen[#seen + 1] = m end)
            Host.Logger.LogError("from lua {0}", 7)
            log:SetBranchStateIndex("StartCheckGengxin", "lua step")
            Host.Engine.Settings.SetInt("setting_music", 0)
            local ok = Host.Vorn.PlayerPrefsX.SetStringArray("downloadedAB", { "a.assetbundle", "b.assetbundle" })
            local list = Host.Vorn.PlayerPrefsX.GetStringArray("downloadedAB")
            local channels = Host.GameChannel.ChannelManager.instance
            channels:Init(Host.SDKManager.Instance:GetChannelName())
            _G.seen = seen
            return ok, list.Length, list[1], channels.channelName,
                Host.BuildUtils.CheckIsNewVersion("6.0.21", "6.0.100"),
                Host.GameUtility.GetEncryptedAssetBundleName("ui_main.assetbundle"),
                Host.AssetBundles.AssetBundleUtility.AssetBundlePathToAssetBundleName("GameRes"),
                log:GetStateIndex("StartCheckGengxin", false)
            """);
        // The returned list is a C# array, so index 1 is its second element, unlike in a Lua
        // table. Versions compare by number: 100 is newer than 21, although it sorts first as
        // text. The branch state set above does not show in GetStateIndex, which still answers
        // "empty".
        Assert.Equal(
            new object?[] { true, 2L, "b.assetbundle", "Test", true, "ui_main_e__.assetbundle", "gameres.assetbundle", "empty" },
            results);
        // The script's error handler is called during a frame, so "seen" is read only after one
        // has passed.
        host.Frames();
        Assert.Equal(["from lua 7"], lua.DoString("return seen[1]").Select(o => (string)o!));
        // The fallback is 1, so a 0 proves that the script's value was stored.
        Assert.Equal(0, Settings.GetInt("setting_music", 1));
    }

    [Fact]
    public void A_host_error_reaches_the_script_as_a_catchable_error_with_its_line()
    {
        using var host = new HostEngine();
        using var lua = Lua();
        // The failing call stands on the second line of the chunk, which is the 2 expected in the
        // message. The name passed to DoString appears there as the source.
        var results = lua.DoString("""
            local ok, err = pcall(function()
                return Host.GameChannel.ChannelManager.instance:CreateChannel("nope")
            end)
            return ok, err
            """, "channels.lua");
        Assert.Equal(false, results[0]);
        Assert.Contains("channels.lua\"]:2:", (string)results[1]!);
        Assert.Contains("is not a channel name", (string)results[1]!);
    }
}
