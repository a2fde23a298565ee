using System.Collections;
using QuartzHaven.Engine;

namespace kiln;

/// <summary>
/// One load (an asset, a bundle, a scene, the manifest, a file by address) with a reference count. A routine
/// can wait on it: it resumes on the first frame on which the request is done. A failed request ends
/// <see cref="LoadState.Loaded"/> with <see cref="error"/> set. The loader's tables own every request and
/// unload it once it is done, unreferenced and not resident; a request never unloads itself.
/// </summary>
public class AssetRequest : Reference, IEnumerator
{
    public Type assetType = typeof(Asset);
    public string url = "";
    public LoadState _loadState = LoadState.Init;
    public ResidentState _residentState = ResidentState.None;
    public string? text;
    public byte[]? bytes;
    public EngineObject? asset;
    public Action<AssetRequest>? completed;

    private string? failure;

    // Where the tables hold the request, so membership tests cost nothing per frame.
    internal bool inLoadingAssets;
    internal bool inLoadedAssets;
    internal bool inUnusedAssets;

    public virtual string? error
    {
        get => failure;
        set => failure = value;
    }

    internal bool HasError => !string.IsNullOrEmpty(error);

    /// <summary>Entering <see cref="LoadState.Loaded"/> runs <see cref="Complete"/> first; writing the current state does nothing.</summary>
    public LoadState loadState
    {
        get => _loadState;
        set
        {
            if (value == _loadState)
                return;
            if (value == LoadState.Loaded)
                Complete();
            _loadState = value;
        }
    }

    public virtual bool isDone => _loadState is LoadState.Loaded or LoadState.Unload;

    public virtual float progress => 1;

    public virtual bool MoveNext() => !isDone;

    public virtual object? Current => null;

    public virtual void Reset()
    {
    }

    /// <summary>
    /// A path that no bundle holds and that is no address: the loader always reads from bundles, so there is
    /// nothing to load it from.
    /// </summary>
    public virtual void Load()
    {
        error = "error! file not exist:" + url;
        loadState = LoadState.Loaded;
    }

    public virtual void Unload()
    {
        asset = null;
        _loadState = LoadState.Unload;
    }

    /// <summary>Whether the tables must keep updating the request.</summary>
    public virtual bool Update()
    {
        if (!isDone)
            return true;
        Complete();
        return false;
    }

    /// <summary>
    /// Ends the load, with <paramref name="failure"/> as its error when there is one. Returns false, the answer
    /// of an update that has nothing more to do.
    /// </summary>
    internal bool EndLoad(string? failure = null)
    {
        if (failure != null)
            error = failure;
        loadState = LoadState.Loaded;
        return false;
    }

    /// <summary>Finishes a running load at once; plain requests have nothing to finish.</summary>
    public virtual void LoadImmediate()
    {
    }

    public ResidentState GetResidentState() => _residentState;

    public void SetResidentState(int state) =>
        _residentState = state >= 2 ? ResidentState.Asset : state == 1 ? ResidentState.Bundle : ResidentState.None;

    /// <summary>Calls <see cref="completed"/> once; a throwing callback is logged and the request carries on.</summary>
    public void Complete()
    {
        var callback = completed;
        if (callback == null)
            return;
        completed = null;
        try
        {
            callback(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public void Dispose()
    {
    }

    public void FixShader()
    {
    }
}
