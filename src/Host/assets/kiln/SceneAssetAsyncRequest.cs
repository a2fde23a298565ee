/*
 * Spreads a scene load over updates, using `_request` to mark the switch from waiting for bundles
 * to loading the scene. Without a bundle name, Load creates the operation at once; otherwise
 * Update creates it when the bundle and its dependencies are ready. The next update runs the load
 * inherited from SceneAssetRequest, and the one after that ends the request.
 */
using QuartzHaven.Engine;

namespace kiln;

/// <summary>
/// A scene loaded over frames: its bundle and dependencies first, then the scene itself, which the engine
/// builds on the frame after the load starts.
/// </summary>
public class SceneAssetAsyncRequest : SceneAssetRequest
{
    /// <summary>A scene load that runs on the next update.</summary>
    public sealed class SceneLoadOperation
    {
        public bool isDone { get; internal set; }

        public float progress => isDone ? 1 : 0;
    }

    public SceneLoadOperation? _request;

    public SceneAssetAsyncRequest(string path, bool addictive)
        : base(path, addictive)
    {
    }

    /// <summary>
    /// The operation reports only 0 or 1, so progress stands at 0.3 from its creation until the
    /// scene load has run, then reads 1.
    /// </summary>
    public override float progress => BundleChain.Progress(this, _request?.progress, bundle, children);

    public override void Load()
    {
        if (string.IsNullOrEmpty(assetBundleName))
        {
            StartSceneLoad();
            return;
        }
        bundle = Assets.LoadBundleAsync(assetBundleName);
        BundleChain.LoadDependencies(assetBundleName, children, async: true);
        loadState = LoadState.Loading;
    }

    public override bool Update()
    {
        if (!base.Update())
            return false;
        if (_loadState == LoadState.Init)
            return true;
        if (_request != null)
        {
            if (_request.isDone)
                return EndLoad();
            RunSceneLoad();
            return true;
        }
        if (bundle == null)
            return EndLoad("bundle == null");
        // A returned bundle that is done has failed, and its error ends the request; one that is
        // not done means waiting for another update.
        if (BundleChain.FirstUnready(bundle, children) is { } waiting)
            return waiting.isDone ? EndLoad(waiting.error) : true;
        StartSceneLoad();
        return true;
    }

    private void StartSceneLoad()
    {
        _request = new SceneLoadOperation();
        loadState = LoadState.Loading;
    }

    private void RunSceneLoad()
    {
        try
        {
            LoadScene();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            error = e.Message;
        }
        // Set after a failure too; otherwise the next update would run the scene load again
        // instead of ending the request.
        _request!.isDone = true;
    }

    public override void Unload()
    {
        base.Unload();
        _request = null;
    }
}
