/*
 * Fetches a whole bundle into memory and opens it there, without a local file. Load sends the
 * request, and Update polls it, checks the bytes when the address is remote, opens them and ends
 * the request with the bundle or an error.
 */
using QuartzHaven;
using QuartzHaven.Engine;

namespace kiln;

/// <summary>
/// A bundle downloaded from an address and opened from memory; one from the network only when the installed
/// version's signed list vouches for it.
/// </summary>
public class WebBundleRequest : BundleRequest
{
    public WebRequest? _request;

    public override float progress =>
        isDone ? 1 : _loadState == LoadState.Init ? 0 : _request?.downloadProgress ?? 1;

    public override void Load()
    {
        _request = WebRequest.Get(url);
        _request.SendWebRequest();
        loadState = LoadState.Loading;
    }

    public override bool Update()
    {
        if (!base.Update())
            return false;
        if (_loadState != LoadState.Loading)
            return true;
        if (_request == null)
            return EndLoad("request = null");
        if (!_request.isDone)
            return true;
        // A failed download leaves this null, which skips the check and ends below with the same
        // error as bytes that do not open.
        var data = _request.result == WebRequestResult.Success ? _request.downloadHandler?.data : null;
        // This has to come before LoadFromMemory, so that refused bytes are never opened.
        if (data != null && ContentTrust.IsRemote(url) && !ContentTrust.CheckDownloaded(name ?? "", data, url, out var refused))
            return EndLoad("assetBundle = null: " + refused);
        asset = data == null ? null : AssetBundle.LoadFromMemory(data);
        return EndLoad(asset == null ? "assetBundle = null" : null);
    }

    public override void Unload()
    {
        _request?.Dispose();
        _request = null;
        // Set here because the base method returns early, leaving the state alone, when no bundle
        // was opened.
        _loadState = LoadState.Unload;
        base.Unload();
    }
}
