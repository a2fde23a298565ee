using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// A whole download into memory that can also be read as a bundle. The cached form keeps the bytes of a bundle
/// under its content hash in the temporary cache, so a bundle whose hash has not changed is read from disk.
/// </summary>
internal sealed class OneShotDownload : IDisposable
{
    private const string CacheFolder = "downloaded_bundles";

    private readonly WebRequest request;
    private readonly uint crc;
    private readonly string? cacheFile;
    private AssetBundle? bundle;
    private bool bundleOpened;
    private bool stored;

    private OneShotDownload(string url, uint crc, string? cacheFile)
    {
        this.crc = crc;
        this.cacheFile = cacheFile;
        var source = cacheFile != null && File.Exists(cacheFile) ? "file://" + cacheFile : url;
        request = WebRequest.Get(source);
        request.SendWebRequest();
    }

    public static OneShotDownload Load(string url) => new(url, 0, null);

    public static OneShotDownload LoadFromCacheOrDownload(string url, ContentHash hash, uint crc)
    {
        var folder = Path.Combine(Application.TemporaryCachePath, CacheFolder);
        return new(url, crc, hash.IsValid ? Path.Combine(folder, hash.ToString()) : null);
    }

    public bool isDone => request.isDone;

    public float progress => request.downloadProgress;

    /// <summary>Why the download failed; empty after a success or while running.</summary>
    public string error => request.error ?? "";

    public byte[]? bytes => request.result == WebRequestResult.Success ? request.downloadHandler?.data : null;

    public string? text => request.result == WebRequestResult.Success ? request.downloadHandler?.text : null;

    public AssetBundle? assetBundle
    {
        get
        {
            if (!bundleOpened && bytes is { } data)
            {
                bundleOpened = true;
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
