using QuartzHaven.Engine;

namespace kiln;

/// <summary>A bundle loaded at once from its file, starting <see cref="assetbundleOffset"/> bytes in.</summary>
public class BundleRequest : AssetRequest
{
    public ulong assetbundleOffset;

    public AssetBundle? assetBundle => asset as AssetBundle;

    /// <summary>The file behind <see cref="AssetRequest.url"/>; the streaming folder is named by a "jar:file://" address.</summary>
    protected string FilePath => AppPaths.ToFilePath(url);

    public override void Load()
    {
        asset = AssetBundle.LoadFromFile(FilePath, 0, assetbundleOffset);
        if (asset == null)
            Unreadable(url + " LoadFromFile failed.");
        loadState = LoadState.Loaded;
    }

    /// <summary>Fails the request; an installed bundle that cannot be read takes its resource version back.</summary>
    protected void Unreadable(string message)
    {
        error = message;
        if (File.Exists(FilePath))
            AssetBundles.KilnBundleManager.TakeBackInstalledVersion(FilePath);
    }

    /// <summary>Unloads the bundle with every object loaded from it.</summary>
    public override void Unload()
    {
        if (assetBundle is not { } bundle)
            return;
        bundle.Unload(true);
        asset = null;
        _loadState = LoadState.Unload;
    }
}
