using QuartzHaven;
using QuartzHaven.Engine;

namespace kiln;

/// <summary>
/// A file fetched by address ("http://", "https://", "file://", "ftp://" or "jar:file://"): a picture becomes a
/// texture, a WAV file a sound clip, a text asset's request gets <see cref="AssetRequest.text"/>, any other
/// type <see cref="AssetRequest.bytes"/>. Bytes of a bundle from the network are handed out only when the
/// installed version's signed list vouches for them.
/// </summary>
public class WebAssetRequest : AssetRequest
{
    public WebRequest? _www;

    public override float progress =>
        isDone ? 1 : _loadState == LoadState.Init ? 0 : _www?.downloadProgress ?? 1;

    public override void Load()
    {
        _www = assetType == typeof(AudioClip) ? WebRequest.GetAudioClip(url, AudioFileType.Wav)
            : assetType == typeof(Texture2D) || assetType == typeof(Texture) ? WebRequest.GetTexture(url)
            : WebRequest.Get(url);
        _www.SendWebRequest();
        loadState = LoadState.Loading;
    }

    public override bool Update()
    {
        if (!base.Update())
            return false;
        if (_loadState != LoadState.Loading)
            return true;
        if (_www == null)
            return EndLoad("www == null");
        if (!string.IsNullOrEmpty(_www.error))
            return EndLoad(_www.error);
        if (!_www.isDone)
            return true;
        switch (_www.downloadHandler)
        {
            case TextureDownloadHandler t:
                asset = t.texture;
                break;
            case AudioClipDownloadHandler a:
                asset = a.audioClip;
                break;
            case { } body when assetType == typeof(TextAsset):
                text = body.text;
                break;
            case { data: { } data } when IsRemoteBundle() && !ContentTrust.CheckDownloaded("", data, url, out var refused):
                return EndLoad(refused);
            case { } body:
                bytes = body.data;
                break;
        }
        return EndLoad();
    }

    // Bytes asked for as a bundle, or from a bundle file, are meant to be opened as one, and its scripts run.
    private bool IsRemoteBundle() =>
        ContentTrust.IsRemote(url)
        && (assetType == typeof(AssetBundle) || url.Split('?', '#')[0].EndsWith(AssetBundles.AssetBundleConfig.AssetBundleSuffix, StringComparison.OrdinalIgnoreCase));

    public override void Unload()
    {
        if (asset != null)
            EngineObject.Destroy(asset);
        asset = null;
        _www?.Dispose();
        _www = null;
        bytes = null;
        text = null;
        _loadState = LoadState.Unload;
    }
}
