/*
 * Exercises the pooled loaders AssetBundleAsyncLoader and AssetAsyncLoader without loading a real
 * bundle. The tests stand in for arrivals by adding keys to the manager's assetbundlesCaching, and
 * call Update themselves instead of running frames. An asset loader can wrap a bundle loader,
 * whose progress it passes on.
 */
using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class OlderLoaderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the engine exists before the manager's
    /// Instance is read; xUnit builds a new object, and so a new engine, for each test.
    /// </summary>
    private readonly HostEngine host = new();
    private readonly AssetBundleManager manager = AssetBundleManager.Instance;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Pooled_loaders_keep_their_number_and_a_loader_disposed_twice_is_handed_out_once()
    {
        var first = AssetBundleAsyncLoader.Get();
        var asset = AssetAsyncLoader.Get();
        Assert.Equal((1, 1), (first.Sequence, asset.Sequence));
        first.Dispose();
        // If the second Dispose pooled the loader again, the two Get calls below would return the
        // same object to two owners.
        first.Dispose();
        asset.Dispose();
        asset.Dispose();

        Assert.Same(first, AssetBundleAsyncLoader.Get());
        var next = AssetBundleAsyncLoader.Get();
        Assert.NotSame(first, next);
        Assert.Equal(2, next.Sequence);
        Assert.Same(asset, AssetAsyncLoader.Get());
        Assert.Equal(2, AssetAsyncLoader.Get().Sequence);
    }

    [Fact]
    public void A_waiting_loader_reports_the_share_of_its_bundles_that_arrived()
    {
        var bundle = AssetBundleAsyncLoader.Get();
        bundle.Init("a.assetbundle", ["b.assetbundle", "c.assetbundle", "d.assetbundle"]);
        var asset = AssetAsyncLoader.Get();
        asset.Init("A/x.txt", bundle);
        Assert.Equal((4, 0f, 0f), (bundle.waitingCount, bundle.Progress(), asset.Progress()));

        // The key alone marks a bundle as arrived; a null value counts too.
        manager.assetbundlesCaching["b.assetbundle"] = null;
        Assert.Equal(0.25f, bundle.Progress());
        bundle.Update();
        manager.assetbundlesCaching["c.assetbundle"] = null;
        // b was already seen by an Update and c was not, yet both count: 2 of 4 bundles is 0.5.
        Assert.Equal((0.5f, 0.5f), (bundle.Progress(), asset.Progress()));
        Assert.False(bundle.isDone);

        manager.assetbundlesCaching["a.assetbundle"] = null;
        manager.assetbundlesCaching["d.assetbundle"] = null;
        bundle.Update();
        Assert.Equal((true, 1f), (bundle.isDone, bundle.Progress()));
        // The asset loader is updated after its bundle loader because it finishes only once that
        // one is done. With a null bundle it still finishes, without an asset.
        asset.Update();
        Assert.Equal((true, 1f), (asset.isDone, asset.Progress()));
        Assert.Null(asset.asset);
        Assert.Null(asset.assetbundleLoader);
    }

    [Fact]
    public void A_loader_with_nothing_to_wait_for_is_done_at_its_first_update_and_a_cached_asset_at_once()
    {
        manager.assetbundlesCaching["a.assetbundle"] = null;
        var bundle = AssetBundleAsyncLoader.Get();
        bundle.Init("a.assetbundle", null);
        // Nothing is left to wait for, so progress is 1 rather than a division by zero, but isDone
        // changes only in Update.
        Assert.Equal((0, false, 1f), (bundle.waitingCount, bundle.isDone, bundle.Progress()));
        bundle.Update();
        Assert.True(bundle.isDone);

        var text = new TextAsset("cached");
        var asset = AssetAsyncLoader.Get();
        asset.Init("A/x.txt", text);
        Assert.Equal((true, 1f, false), (asset.isDone, asset.Progress(), asset.MoveNext()));
        Assert.Same(text, asset.asset);
    }
}
