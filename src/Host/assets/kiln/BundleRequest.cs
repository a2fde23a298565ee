using QuartzHaven.Engine;

namespace kiln;

/// <summary>A bundle loaded at once from its file, starting <see cref="assetbundleOffset"/> bytes in.</summary>
public class BundleRequest : AssetRequest
{
    public ulong assetbundleOffset;

    public AssetBundle? assetBundle => asset as AssetBundle;

    // Set when a request that has left the tables still shows an asset of this bundle: the unload then keeps
    // the objects loaded from the bundle.
    internal bool keepLoadedObjects;

    /// <summary>The file behind <see cref="AssetRequest.url"/>; the streaming folder is named by a "jar:file://" address.</summary>
    protected string FilePath => AppPaths.ToFilePath(url);

    public override void Load()
    {
        asset = AssetBundle.LoadFromFile(FilePath, 0, assetbundleOffset);
        if (asset == null)
            Unreadable(url + " LoadFromFile failed.");
        loadState = LoadState.Loaded;
    }

    /// <summary>
    /// Fails the request, which stays registered with its error. An installed file shown to be damaged is
    /// noted for repair at the next initialisation; a missing file or an open bundle of the same name is not.
    /// </summary>
    protected void Unreadable(string message)
    {
        error = message;
        AssetBundles.KilnBundleManager.NoteFailedLoad(FilePath, name, assetbundleOffset);
    }

    /// <summary>Unloads the bundle with every object loaded from it, unless one of them must stay.</summary>
    public override void Unload()
    {
        if (assetBundle is not { } bundle)
            return;
        bundle.Unload(!keepLoadedObjects);
        asset = null;
        _loadState = LoadState.Unload;
    }
}
