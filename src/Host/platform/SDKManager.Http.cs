using System.Collections;
using System.Text;
using QuartzHaven.Engine;

namespace QuartzHaven;

public sealed partial class SDKManager
{
    /// <summary>The folder of the persistent files that the scripts download.</summary>
    public const string DownloadFolderName = "QHDownloadFile";

    /// <summary>Lets a caller adjust each streaming request just before it is sent (time-outs in tests).</summary>
    internal Action<StreamingHttpRequest>? BeforeHttpSend;

    private static string DownloadFolder => Path.Combine(Application.PersistentDataPath, DownloadFolderName);

    /// <summary>Posts JSON and forgets it; nobody hears how it went.</summary>
    public void HttpPost(string url, string token, string content)
    {
        if (string.IsNullOrEmpty(url))
            return;
        var request = new StreamingHttpRequest(url, HttpMethods.Post, null);
        if (!string.IsNullOrEmpty(token))
            request.SetHeader("Authorization", token);
        request.SetHeader("Content-Type", "application/json");
        if (!string.IsNullOrEmpty(content))
            request.RawData = Encoding.UTF8.GetBytes(content);
        Send(request);
    }

    /// <summary>Posts JSON; <paramref name="callback"/> hears the body of an answer and nothing when none came.</summary>
    public void HttpPostWithParams(string url, string token, string content, bool isKeepAlive, int retryCount, Action<string>? callback)
    {
        if (string.IsNullOrEmpty(url) || string.IsNullOrEmpty(content))
            return;
        var request = new StreamingHttpRequest(url, HttpMethods.Post, (_, response) =>
        {
            if (response != null)
                callback?.Invoke(response.DataAsText);
        });
        if (!string.IsNullOrEmpty(token))
            request.SetHeader("Authorization", token);
        request.SetHeader("Content-Type", "application/json");
        request.RawData = Encoding.UTF8.GetBytes(content);
        request.IsKeepAlive = isKeepAlive;
        request.MaxRetries = retryCount;
        Send(request);
    }

    /// <summary>A request of any method whose outcome comes back as a status code, or -1 to -4 when no answer came.</summary>
    public void SendHTTPRequest(string url, int methodType, bool isKeepAlive, bool disableCache, string token, string content, int retryCount,
        Action<int, string, string>? callback)
    {
        if (string.IsNullOrEmpty(url))
            return;
        var request = new StreamingHttpRequest(url, GetHTTPMethodType(methodType), (finished, response) =>
        {
            if (callback == null)
                return;
            var (code, state) = FacadeHttpResult.Of(finished);
            callback(code, response?.DataAsText ?? "", state);
        })
        {
            IsKeepAlive = isKeepAlive,
            DisableCache = disableCache,
        };
        if (!string.IsNullOrEmpty(token))
        {
            request.SetHeader("Authorization", token);
            request.SetHeader("Content-Type", "application/json");
        }
        if (!string.IsNullOrEmpty(content))
            request.RawData = Encoding.UTF8.GetBytes(content);
        if (retryCount > 0)
            request.MaxRetries = retryCount;
        Send(request);
    }

    /// <summary>The facade's method codes: 2 HEAD to 8 OPTIONS are the client's numbers plus one; anything else is GET.</summary>
    private static HttpMethods GetHTTPMethodType(int methodType) =>
        methodType is >= 2 and <= 8 ? (HttpMethods)(methodType - 1) : HttpMethods.Get;

    private void Send(StreamingHttpRequest request)
    {
        BeforeHttpSend?.Invoke(request);
        request.Send();
    }

    /// <summary>Starts a plain GET for <paramref name="url"/> that the caller polls.</summary>
    public WebRequest StartWWW(string url)
    {
        var request = WebRequest.Get(url);
        request.SendWebRequest();
        return request;
    }

    public IEnumerator DownloadTexture(string url, Action<Texture2D, string>? action)
    {
        using var request = WebRequest.GetTexture(url, false);
        yield return request.SendWebRequest();
        if (request.result == WebRequestResult.Success && request.downloadHandler is TextureDownloadHandler { texture: { } texture })
            action?.Invoke(texture, url);
    }

    public void StartDownloadTexture(string url, Action<Texture2D, string>? action) => StartRoutine(DownloadTexture(url, action));

    /// <summary>
    /// Continues the download of <paramref name="fileName"/> in the download folder from where the file ends. A
    /// partial file stays after a failure, for the next call to continue.
    /// </summary>
    public IEnumerator DownloadPatchSupportResume(string fileUrl, string fileName, Action<string, bool>? onComplete,
        Action<float>? onProgress, Action<ulong>? onSizeProgress) =>
        new ResumableFileDownload(DownloadFolder, fileUrl, fileName, onComplete, onProgress, onSizeProgress).Run();

    public void StartDownloadPatchSupportResume(string fileUrl, string fileName, Action<string, bool>? onComplete,
        Action<float>? onProgress, Action<ulong>? onSizeProgress) =>
        StartRoutine(DownloadPatchSupportResume(fileUrl, fileName, onComplete, onProgress, onSizeProgress));

    /// <summary>Downloads <paramref name="url"/> whole into the download folder, under the name after its last "/".</summary>
    public void DownLoadFile(string url, Action<bool>? callback, Action<float>? progress_func, int timeout) =>
        StartRoutine(DownLoad(url, callback, progress_func, timeout));

    private IEnumerator DownLoad(string url, Action<bool>? callback, Action<float>? progress_func, int timeout) =>
        WholeFileDownload.Run(DownloadFolder, url, callback, progress_func, timeout);
}
