using System.Globalization;
using QuartzHaven.Engine;

namespace kiln;

public sealed partial class Assets
{
    /// <summary>Advances running asset and scene requests and unloads the unreferenced ones. A steady frame allocates nothing.</summary>
    public static void UpdateAssets()
    {
        var t = T;
        var loading = t.LoadingAssets;
        var kept = 0;
        // One pass over the requests running when it starts. A hook that loads a path already done puts its request
        // back at the end; reached in this same pass, it would be told again, and two hooks that load each other's
        // paths would keep the frame from ever ending. Such a request is told on the next frame.
        var running = loading.Count;
        for (var i = 0; i < running; i++)
        {
            var request = loading[i];
            if (request.Update())
            {
                loading[kept++] = request;
                continue;
            }
            if (!request.HasError)
            {
                if (!request.inLoadedAssets)
                {
                    request.inLoadedAssets = true;
                    t.LoadedAssets.Add(request);
                }
                // Still among the running ones while the hook runs: a load of the same path from inside it finds
                // the request there instead of queueing it again behind this loop, which would tell it again.
                Tell(t.OnAssetLoaded, request.url);
                request.inLoadingAssets = false;
                continue;
            }
            request.inLoadingAssets = false;
            request.Release();
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Load failed: {0}({1})", request.url, request.error));
            // A second holder keeps the failed request registered, but not its bundles: held, a bundle that failed
            // (an on-demand one not downloaded yet) would fail every later load of it, a scene's too.
            if (request is BundleAssetRequest fromBundle)
            {
                BundleChain.Release(fromBundle.bundle, fromBundle.children);
                fromBundle.bundle = null;
            }
            if (request.refCount <= 0)
                MarkUnused(t, request);
        }
        for (var i = running; i < loading.Count; i++)
            loading[kept++] = loading[i];
        loading.RemoveRange(kept, loading.Count - kept);

        if (t.UnusedNow || t.UnusedImmediate)
        {
            foreach (var request in t.LoadedAssets)
            {
                request.UpdateRequires();
                if (request.refCount <= 0 && request.GetResidentState() != ResidentState.Asset)
                    MarkUnused(t, request);
            }
            t.UnusedNow = false;
        }

        if (t.UnusedAssets.Count > 0)
            UnloadUnused(t);

        UpdateScenes(t);
    }

    // A script's callback that raises is logged and the update goes on: the tables are compacted in place, and a
    // step left half done would hand a request on twice or release it twice on the next frame.
    private static void Tell(Action<string>? callback, string url)
    {
        if (callback == null)
            return;
        try
        {
            callback(url);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void MarkUnused(Tables t, AssetRequest request)
    {
        if (request.inUnusedAssets)
            return;
        request.inUnusedAssets = true;
        t.UnusedAssets.Add(request);
    }

    private static void UnloadUnused(Tables t)
    {
        foreach (var request in t.UnusedAssets)
        {
            Tell(t.OnAssetUnloaded, request.url);
            request.inUnusedAssets = false;
            // The hook loaded the path again, which found this request still registered and retained it; unloaded
            // now, it would hand the hook a request without its asset.
            if (request.refCount > 0)
                continue;
            t.ByPath.Remove(request.url);
            request.Unload();
            if (request.inLoadedAssets)
            {
                request.inLoadedAssets = false;
                t.LoadedAssets.Remove(request);
            }
        }
        t.UnusedAssets.Clear();
    }

    private static void UpdateScenes(Tables t)
    {
        var loading = t.LoadingScenes;
        var kept = 0;
        for (var i = 0; i < loading.Count; i++)
        {
            var request = loading[i];
            if (request.Update())
            {
                loading[kept++] = request;
                continue;
            }
            if (!request.HasError)
            {
                t.Scenes.Add(request);
                Tell(t.OnAssetLoaded, request.url);
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "加载失败：{0}({1})", request.url, request.error));
                request.Release();
                // A scene that failed has no use for its bundles, whoever still holds it. Given back, a bundle that
                // failed (an on-demand one not downloaded yet) is unloaded, and the next load of the scene reads the file again.
                BundleChain.Release(request.bundle, request.children);
                request.bundle = null;
            }
        }
        loading.RemoveRange(kept, loading.Count - kept);

        for (var i = t.Scenes.Count - 1; i >= 0; i--)
        {
            var scene = t.Scenes[i];
            if (scene.refCount > 0)
                continue;
            t.Scenes.RemoveAt(i);
            Tell(t.OnAssetUnloaded, scene.url);
            scene.Unload();
            RemoveUnusedAssets();
        }
    }

    /// <summary>Starts queued bundle loads within the limit, advances running ones and unloads the unreferenced ones.</summary>
    public static void UpdateBundles()
    {
        var t = T;
        StartQueuedBundles(t);

        var loading = t.LoadingBundles;
        var kept = 0;
        for (var i = 0; i < loading.Count; i++)
        {
            if (loading[i].Update())
                loading[kept++] = loading[i];
        }
        loading.RemoveRange(kept, loading.Count - kept);

        foreach (var request in t.Bundles.Values)
        {
            if (request.isDone && request.refCount <= 0 && request.GetResidentState() != ResidentState.Bundle)
                t.UnusedBundles.Add(request);
        }
        if (t.UnusedBundles.Count == 0)
            return;
        foreach (var request in t.UnusedBundles)
        {
            request.Unload();
            t.Bundles.Remove(request.name);
        }
        t.UnusedBundles.Clear();
    }

    private static void StartQueuedBundles(Tables t)
    {
        var max = t.MaxBundlesPerFrame;
        var queue = t.ToLoadBundles;
        if (max <= 0 || queue.Count == 0 || t.LoadingBundles.Count >= max)
            return;
        for (var i = 0; i < Math.Min(max - t.LoadingBundles.Count, queue.Count); i++)
        {
            var request = queue[i];
            queue.RemoveAt(i);
            i--;
            // A synchronous load of the same bundle started it already. Left queued, such entries would take
            // the places of the ones behind them, and those would never start.
            if (request.loadState != LoadState.Init)
                continue;
            request.Load();
            t.LoadingBundles.Add(request);
        }
    }
}
