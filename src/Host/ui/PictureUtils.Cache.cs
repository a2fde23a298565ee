using System.Collections;
using System.Security.Cryptography;
using System.Text;
using QuartzHaven.Engine;

namespace QuartzHaven;

public sealed partial class PictureUtils
{
    // The same on every system, so a cache name never depends on where the game runs.
    private static readonly char[] notInFileNames = ['/', '\\', ':', '*', '?', '"', '<', '>', '|', '\0'];

    public void LoadOnePicture(string url, Action<Texture2D?>? action) => StartRoutine(LoadOnePictureRoutine(url, action));

    /// <summary>The cache file of an address: MD5 of the address, then its extension.</summary>
    public string CachePath(string url) => Path.Combine(cacheFolder, CacheName(url));

    internal static string CacheName(string url)
    {
        var hash = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(url)));
        return hash + Extension(url);
    }

    /// <summary>The part of the address from its last dot; empty when there is none or it could not end a file name.</summary>
    internal static string Extension(string url)
    {
        var dot = url.LastIndexOf('.');
        if (dot < 0)
            return "";
        var extension = url[dot..];
        return extension.IndexOfAny(notInFileNames) >= 0 || extension.Any(char.IsControl) ? "" : extension;
    }

    private IEnumerator LoadOnePictureRoutine(string url, Action<Texture2D?>? action)
    {
        var path = CachePath(url);
        var cached = File.Exists(path);
        var address = cached ? "file://" + path : url;
        using var request = new WebRequest(address, "GET", new TextureDownloadHandler(true), null);
        yield return request.SendWebRequest();
        if (request.result == WebRequestResult.ConnectionError)
        {
            Log.Info($"LoadOnePicture: {url} could not be reached: {request.error}");
            yield break;
        }
        var texture = (request.downloadHandler as TextureDownloadHandler)?.texture;
        if (request.result != WebRequestResult.Success || texture == null)
        {
            // An error answer is neither cached nor shown as a picture.
            Log.Error($"LoadOnePicture: {url}: {request.error ?? "no picture in the answer"}");
            action?.Invoke(null);
            yield break;
        }
        if (!cached)
            GameUtility.SafeWriteAllBytes(path, texture.EncodeToPNG());
        action?.Invoke(texture);
    }
}
