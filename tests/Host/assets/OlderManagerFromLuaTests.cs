/*
 * Drives AssetBundleManager from Lua, as a game script would, on a package built by OlderContent.
 * The constructor opens a Lua state, starts the manager's Initialize routine and steps the engine
 * until it ends, so each test begins with a ready manager. Script chunks hand objects to later
 * chunks through Lua globals such as mgr, while the C# side steps frames and inspects the same
 * manager through its Instance.
 */
using AssetBundles;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;

namespace QuartzHaven.Host.Tests;

/// <summary>The older asset facade driven by a script, on content made by the packer.</summary>
public sealed class OlderManagerFromLuaTests : IDisposable
{
    private readonly OlderContent content = new();
    private readonly LuaEnv lua;

    public OlderManagerFromLuaTests()
    {
        lua = new LuaEnv(new LuaOptions
        {
            Assemblies = [typeof(Runtime).Assembly, typeof(Services.ServiceRegistry).Assembly, typeof(LoggerHelper).Assembly],
        });
        lua.DoString("""
            mgr = Host.AssetBundles.AssetBundleManager.Instance
            init = mgr:StartRoutine(mgr:Initialize())
            """);
        // init is a Lua global, so this separate chunk can poll it; a local would have ended with
        // the chunk that made it.
        Host.StepUntil(() => Lua<bool>("return init.IsDone"));
    }

    private HostEngine Host => content.Host;

    /// <summary>
    /// Takes the first result, so the chunk must return a value. The cast unboxes to the exact
    /// type: Lua integers arrive as long, which is why counts are read as Lua&lt;long&gt; and
    /// compared with 0L.
    /// </summary>
    private T Lua<T>(string chunk) => (T)lua.DoString(chunk)[0]!;

    public void Dispose()
    {
        // The Lua state goes first because it holds engine objects, and disposing the content ends
        // the engine and deletes its folder.
        lua.Dispose();
        content.Dispose();
    }

    [Fact]
    public void An_asset_loads_with_its_dependency_from_an_offset_bundle_then_comes_from_the_cache_while_the_leaf_bundle_goes()
    {
        // Shaders is resident because Materials depends on it; Materials, which no other bundle
        // needs, is not.
        Assert.Equal(
            new object?[] { "1.2.40", "6.0.181", true, false, "materials.assetbundle", "Materials/glow.mat.json" },
            lua.DoString("""
                local found, bundle, name = mgr:MapAssetPath("Materials/glow.mat.json")
                return mgr:GetClientResVersion(), mgr:GetClientAppVersion(),
                    mgr:IsAssetBundleResident("shaders.assetbundle"), mgr:IsAssetBundleResident("materials.assetbundle"),
                    bundle, name
                """));

        lua.DoString("first = mgr:LoadAssetAsync('Materials/glow.mat.json', nil)");
        Assert.False(Lua<bool>("return first:IsDone()"));
        Host.StepUntil(() => Lua<bool>("return first:IsDone()"));
        // The first loader is disposed before the second request, so the asset has to come from
        // the manager's cache. The second loader is therefore done at once, with the same
        // material.
        var results = lua.DoString("""
            local material = first.asset
            local power = material:GetFloat("_Power")
            first:Dispose()
            second = mgr:LoadAssetAsync("Materials/glow.mat.json", nil)
            return material, power, second:IsDone(), second.asset, second:Progress()
            """);
        var material = Assert.IsType<Material>(results[0]);
        // glow.mat.json sets _Power to 2, which also tells it apart from dim.mat.json with 0.5 in
        // the same bundle.
        Assert.Equal(2.0, results[1]);
        Assert.NotNull(material.Shader);
        Assert.Equal((true, (object?)material, 1.0), ((bool)results[2]!, results[3], results[4]));
        Assert.Empty(AssetBundleManager.Instance.webRequesterQueueAB);

        // The leaf bundle lingers for 0.1 s after its loader finished; the bundle it depends on is resident.
        Host.Frames(1);
        Assert.True(Lua<bool>("return mgr:IsAssetBundleLoaded('materials.assetbundle')"));
        // One frame falls within the 0.1 s and seven in all go past it, so both sides of the delay
        // are checked.
        Host.Frames(6);
        Assert.Equal(new object?[] { false, true }, lua.DoString("""
            second:Dispose()
            return mgr:IsAssetBundleLoaded("materials.assetbundle"), mgr:IsAssetBundleLoaded("shaders.assetbundle")
            """));
        Assert.Null(AssetBundle.Find("materials.assetbundle"));
        Assert.NotNull(AssetBundle.Find("shaders.assetbundle"));
        // The count entry must be removed, not left behind at zero.
        Assert.DoesNotContain("materials.assetbundle", AssetBundleManager.Instance.assetbundleRefCount.Keys);
    }

    [Fact]
    public void No_more_than_fifteen_requests_run_at_once_and_the_rest_wait_in_order()
    {
        // The two-digit names match the %02d in the script below. Lua tables count from 1, so
        // requests[20] holds file 19.
        for (var i = 0; i < 20; i++)
            content.WriteLoose($"extra/f{i:00}.bytes", $"file {i}");
        lua.DoString("""
            requests = {}
            for i = 0, 19 do
                requests[#requests + 1] = mgr:RequestAssetFileAsync(string.format("extra/f%02d.bytes", i), true)
            end
            """);
        var manager = AssetBundleManager.Instance;
        var most = 0;
        Host.StepUntil(() =>
        {
            // Sampled at each check, before the script is asked whether all are done. Of 20
            // requests, 15 run and 5 wait at first, so the peak must reach 15 exactly: a lower one
            // would mean the limit was never filled.
            most = Math.Max(most, manager.prosessingWebRequester.Count);
            return Lua<bool>("for _, r in ipairs(requests) do if not r:IsDone() then return false end end return true");
        });
        Assert.Equal(15, most);
        // Finished requests stay registered until disposed, so the registry is counted only after
        // the loop has disposed them all.
        Assert.Equal(new object?[] { "file 0", "file 19", 0L }, lua.DoString("""
            local first, last = requests[1].text, requests[20].text
            for _, r in ipairs(requests) do r:Dispose() end
            return first, last, mgr.webRequesting.Count
            """));
    }

    [Fact]
    public void A_request_disposed_while_queued_or_running_leaves_the_registry_and_the_queue()
    {
        content.WriteLoose("extra/a.bytes", "file a");
        content.WriteLoose("extra/b.bytes", "file b");
        // The first request is disposed before any frame runs, so it is still queued; the second
        // is left for the next frame to start.
        lua.DoString("""
            queued = mgr:RequestAssetFileAsync("extra/a.bytes", true)
            queued:Dispose()
            running = mgr:RequestAssetFileAsync("extra/b.bytes", true)
            """);
        Host.Frames(1);
        // After one frame the queue is empty and only b runs; a can no longer be found by name.
        Assert.Equal(new object?[] { 0L, 1L, true }, lua.DoString("""
            return mgr.webRequesterQueue.Count, mgr.prosessingWebRequester.Count, mgr:GetAssetBundleAsyncCreater("extra/a.bytes") == nil
            """));
        lua.DoString("running:Dispose()");
        Host.Frames(1);
        // Disposing a running request also has to free its slot, otherwise the manager would go on
        // reporting work in progress.
        Assert.Equal(new object?[] { false, 0L }, lua.DoString("return mgr.IsProsessRunning, mgr.webRequesting.Count"));

        // Both names can be asked for again, and each answer is its own file.
        lua.DoString("""
            again_a = mgr:RequestAssetFileAsync("extra/a.bytes", true)
            again_b = mgr:RequestAssetFileAsync("extra/b.bytes", true)
            """);
        Host.StepUntil(() => Lua<bool>("return again_a:IsDone() and again_b:IsDone()"));
        Assert.Equal(new object?[] { "file a", "file b" }, lua.DoString("return again_a.text, again_b.text"));
    }

    [Fact]
    public void A_bundle_loader_disposed_before_it_is_done_leaves_the_list_and_the_others_still_finish()
    {
        // Both loaders wait for the same bundle, so disposing one must not take the bundle or the
        // list entry from the other.
        lua.DoString("""
            kept = mgr:LoadAssetBundleAsync("texts.assetbundle")
            early = mgr:LoadAssetBundleAsync("texts.assetbundle")
            early:Dispose()
            """);
        Assert.Equal(1L, Lua<long>("return mgr.prosessingAssetBundleAsyncLoader.Count"));
        Host.StepUntil(() => Lua<bool>("return kept:IsDone()"));
        Assert.True(Lua<bool>("return kept.assetbundle ~= nil"));
        Assert.DoesNotContain(Host.Sink.Texts, t => t.Contains("Exception", StringComparison.Ordinal));

        // The pool hands the disposed loader out again; it is in the list once and finishes as any other.
        lua.DoString("kept:Dispose() again = mgr:LoadAssetBundleAsync('texts.assetbundle')");
        // The global early still points to the disposed loader, so equality shows that the pool
        // reused it. A script that keeps such a reference would now be looking at someone else's
        // load.
        Assert.Equal(new object?[] { true, 1L }, lua.DoString("return again == early, mgr.prosessingAssetBundleAsyncLoader.Count"));
        Host.StepUntil(() => Lua<bool>("return again:IsDone()"));
        // A finished loader leaves the processing list by the next frame, yet keeps its bundle
        // until it is disposed.
        Host.Frames(1);
        Assert.Equal(new object?[] { 0L, true }, lua.DoString("""
            return mgr.prosessingAssetBundleAsyncLoader.Count, again.assetbundle ~= nil
            """));
    }
}
