using System.Collections;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>The facade's whole-file download: the answer replaces any file of its name in the download folder.</summary>
internal static class WholeFileDownload
{
    private static readonly WaitSeconds Tick = new(0.1f);

    public static IEnumerator Run(string folder, string url, Action<bool>? callback, Action<float>? progress, int timeout)
    {
        using var request = new WebRequest(url, "GET", new BufferDownloadHandler(), null);
        if (timeout > 0)
            request.timeout = timeout;
        request.SendWebRequest();
        while (!request.isDone)
        {
            progress?.Invoke(request.downloadProgress);
            yield return Tick;
        }
        progress?.Invoke(request.downloadProgress);
        // Only a success answer is a file; an error page written under the file's name would pass for it.
        if (request.result != WebRequestResult.Success || request.responseCode is < 200 or >= 300)
        {
            callback?.Invoke(false);
            yield break;
        }
        var path = PathGuard.Join(folder, url[(url.LastIndexOf('/') + 1)..]);
        callback?.Invoke(path != null && Write(path, request.downloadHandler?.data ?? []));
    }

    private static bool Write(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Through a side file, so a failed write never leaves half a file under the real name.
            var temp = path + ".part";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("InnerError: [Download] cannot write " + path + ": " + e.Message);
            return false;
        }
    }
}
