using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// A whole download into memory that can also be read as a bundle. The cached form keeps the bytes of a bundle
/// under its content hash in the temporary cache, so a bundle whose hash has not changed is read from disk.
/// A bundle from the network opens only when the installed version's signed list vouches for its bytes.
/// </summary>
internal sealed class OneShotDownload : IDisposable
{
    private const string CacheFolder = "downloaded_bundles";

    private readonly WebRequest request;
    private readonly string name;
    private readonly string url;
    private readonly uint crc;
    private readonly string? cacheFile;
    private AssetBundle? bundle;
    private bool bundleOpened;
    private bool stored;
    private string refused = "";

    private OneShotDownload(string name, string url, uint crc, string? cacheFile)
    {
        this.name = name;
        this.url = url;
        this.crc = crc;
        this.cacheFile = cacheFile;
        var source = cacheFile != null && File.Exists(cacheFile) ? "file://" + cacheFile : url;
        request = WebRequest.Get(source);
        request.SendWebRequest();
    }

    /// <summary>A plain download; <paramref name="name"/> is the bundle it holds, if it holds one.</summary>
    public static OneShotDownload Load(string name, string url) => new(name, url, 0, null);

    public static OneShotDownload LoadFromCacheOrDownload(string name, string url, ContentHash hash, uint crc)
    {
        var folder = Path.Combine(Application.TemporaryCachePath, CacheFolder);
        return new(name, url, crc, hash.IsValid ? Path.Combine(folder, hash.ToString()) : null);
    }

    public bool isDone => request.isDone;

    public float progress => request.downloadProgress;

    /// <summary>Why the download, or the bundle it holds, failed; empty after a success or while running.</summary>
    public string error => string.IsNullOrEmpty(request.error) ? refused : request.error;

    public byte[]? bytes => request.result == WebRequestResult.Success ? request.downloadHandler?.data : null;

    public string? text => request.result == WebRequestResult.Success ? request.downloadHandler?.text : null;

    public AssetBundle? assetBundle
    {
        get
        {
            if (!bundleOpened && bytes is { } data)
            {
                bundleOpened = true;
                // The cached copy came from the same address, so it is checked as the download was.
                if (ContentTrust.IsRemote(url) && !ContentTrust.CheckDownloaded(name, data, url, out refused))
                {
                    QuartzHaven.Logger.LogError(refused);
                    return null;
                }
                bundle = AssetBundle.LoadFromMemory(data, crc);
                if (bundle != null)
                    Store(data);
            }
            return bundle;
        }
    }

    // Only bytes that opened as a bundle, with their CRC checked, are worth keeping under the hash.
    private void Store(byte[] data)
    {
        if (stored || cacheFile == null || File.Exists(cacheFile))
            return;
        stored = true;
        QuartzHaven.GameUtility.SafeWriteAllBytes(cacheFile, data);
    }

    public void Dispose() => request.Dispose();
}
