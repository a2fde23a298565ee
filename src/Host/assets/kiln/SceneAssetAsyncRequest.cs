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

    public override float progress
    {
        get
        {
            if (isDone)
                return 1;
            if (_loadState == LoadState.Init)
                return 0;
            if (_request != null)
                return _request.progress * 0.7f + 0.3f;
            if (bundle == null)
                return 1;
            var sum = bundle.progress;
            foreach (var child in children)
                sum += child.progress;
            return sum / (children.Count + 1) * 0.3f;
        }
    }

    public override void Load()
    {
        if (string.IsNullOrEmpty(assetBundleName))
        {
            StartSceneLoad();
            return;
        }
        bundle = Assets.LoadBundleAsync(assetBundleName);
        LoadDependencies(async: true);
        loadState = LoadState.Loading;
    }

    public override bool Update()
    {
        if (isDone)
        {
            Complete();
            return false;
        }
        if (_loadState == LoadState.Init)
            return true;
        if (_request != null)
        {
            if (!_request.isDone)
            {
                RunSceneLoad();
                return true;
            }
            loadState = LoadState.Loaded;
            return false;
        }
        if (bundle == null)
            return Fail("bundle == null");
        if (!bundle.isDone)
            return true;
        if (bundle.HasError)
            return Fail(bundle.error);
        foreach (var child in children)
        {
            if (!child.isDone)
                return true;
            if (child.HasError)
                return Fail(child.error);
        }
        StartSceneLoad();
        return true;
    }

    private bool Fail(string? reason)
    {
        error = reason;
        loadState = LoadState.Loaded;
        return false;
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
        _request!.isDone = true;
    }

    public override void Unload()
    {
        base.Unload();
        _request = null;
    }
}
