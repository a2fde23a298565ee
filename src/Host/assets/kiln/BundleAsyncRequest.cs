using QuartzHaven.Engine;

namespace kiln;

/// <summary>A bundle whose file is opened on a worker thread; it is done on a later frame.</summary>
public class BundleAsyncRequest : BundleRequest
{
    public BundleLoadOperation? _request;

    public override float progress =>
        isDone ? 1 : _loadState == LoadState.Init ? 0 : _request?.Progress ?? 1;

    public override void Load()
    {
        if (_request != null)
            return;
        try
        {
            // A missing file is the usual case of an on-demand bundle never downloaded: the operation starts
            // all the same and reports it when it ends, as "unable to load assetBundle:".
            _request = AssetBundle.LoadFromFileAsync(FilePath, 0, assetbundleOffset);
            loadState = LoadState.Loading;
        }
        catch (Exception e)
        {
            // A load that cannot start still ends, so nothing waits on it for ever.
            Log.Error(e.Message);
            Unreadable(url + " LoadFromFile failed.");
            loadState = LoadState.Loaded;
        }
    }

    public override bool Update()
    {
        if (!base.Update())
            return false;
        if (_loadState != LoadState.Loading || _request is not { IsDone: true })
            return true;
        return TakeBundle();
    }

    public override void LoadImmediate()
    {
        Load();
        if (isDone || _request == null)
            return;
        _request.Complete();
        if (_request.Bundle != null)
            Log.Warning("LoadImmediate:" + _request.Bundle.Name);
        TakeBundle();
    }

    private bool TakeBundle()
    {
        asset = _request?.Bundle;
        if (asset != null)
            return EndLoad();
        Unreadable(string.Format(System.Globalization.CultureInfo.InvariantCulture, "unable to load assetBundle:{0}", url));
        return EndLoad(error);
    }

    public override void Unload()
    {
        _request = null;
        _loadState = LoadState.Unload;
        base.Unload();
    }
}
