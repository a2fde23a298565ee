using System.Collections;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Pictures for the scripts: screen and camera captures, combining and encoding textures, a download cache in
/// which each address is fetched from the network once, and uploads. Every capture, download and upload runs
/// as a routine of its own.
/// </summary>
public sealed partial class PictureUtils : MonoSingleton<PictureUtils>
{
    public string DEFAULT_DOWNLOAD_SAVE_PATH = "";

    private string cacheFolder = "";

    protected override void Init()
    {
        DEFAULT_DOWNLOAD_SAVE_PATH = Application.PersistentDataPath + "/share_cache/";
        SetDownloadCacheDirectory(DEFAULT_DOWNLOAD_SAVE_PATH);
    }

    public void SetDownloadCacheDirectory(string path)
    {
        cacheFolder = path;
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"PictureUtils: cannot create the cache folder {path}: {e.Message}");
        }
    }

    /// <summary>A block of <paramref name="source"/> at (x, y), counted from its lower-left, replaced by <paramref name="target"/>.</summary>
    public Texture2D? TwoToOne(Texture2D? source, Texture2D? target, int width, int height, int x, int y)
    {
        if (source == null || target == null)
            return null;
        if (width <= 0 || height <= 0 || target.Width * target.Height != width * height
            || x < 0 || y < 0 || x + width > source.Width || y + height > source.Height)
        {
            Log.Error($"TwoToOne: a {target.Width}x{target.Height} picture does not fill {width}x{height} at ({x}, {y}) of {source.Width}x{source.Height}");
            return null;
        }
        var from = target.Pixels;
        var to = source.Pixels;
        // Both pictures store their top row first, while the block is placed from the lower-left.
        for (var j = 0; j < height; j++)
        {
            var fromRow = (height - 1 - j) * width * 4;
            var toRow = ((source.Height - 1 - (y + j)) * source.Width + x) * 4;
            from.AsSpan(fromRow, width * 4).CopyTo(to.AsSpan(toRow));
        }
        source.Apply();
        return source;
    }

    public byte[]? EncodetTexture2D(Texture2D? tex, string format)
    {
        if (tex == null)
            return null;
        return format switch
        {
            "PNG" => tex.EncodeToPNG(),
            "JPG" => tex.EncodeToJPG(),
            "EXR" => tex.EncodeToEXR(),
            "TGA" => tex.EncodeToTGA(),
            _ => null,
        };
    }

    public void SaveFile(string path, Texture2D? tex, string format)
    {
        var bytes = EncodetTexture2D(tex, format);
        if (bytes == null)
            return;
        if (!GameUtility.SafeWriteAllBytes(path, bytes))
            Log.Error("SaveFile failed: " + path);
    }

    public void Upload(string url, byte[] bytes, string token, Action<bool>? result) => StartRoutine(UploadRoutine(url, bytes, token, result));

    private static IEnumerator UploadRoutine(string url, byte[] bytes, string token, Action<bool>? result)
    {
        using var request = new WebRequest(url, "POST", new BufferDownloadHandler(), new RawUploadHandler(bytes))
        {
            timeout = 10,
        };
        request.SetRequestHeader("Content-Type", "application/octet-stream");
        request.SetRequestHeader("Authorization", token);
        yield return request.SendWebRequest();
        var ok = request.result == WebRequestResult.Success;
        if (!ok)
            Log.Error(request.error ?? $"upload to {url} failed");
        result?.Invoke(ok);
    }
}
