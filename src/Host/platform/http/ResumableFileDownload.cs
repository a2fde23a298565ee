/*
 * Downloads a file in a coroutine that reports its end through onComplete, with the URL and a
 * success flag. Run resolves the path, lets Open prepare the file and the handler, waits for the
 * request, releases both and then calls back. A null path or a file that cannot be opened ends the
 * attempt before anything is sent.
 */
using System.Collections;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>One attempt of the facade's resumable download: a range request appended to the file by <see cref="DownloadHandlerFileRange"/>.</summary>
internal sealed class ResumableFileDownload(string folder, string fileUrl, string fileName, Action<string, bool>? onComplete,
    Action<float>? onProgress, Action<ulong>? onSizeProgress)
{
    public IEnumerator Run()
    {
        var path = PathGuard.Join(folder, fileName);
        var request = new WebRequest(fileUrl, "GET");
        DownloadHandlerFileRange handler;
        // C# forbids yield return inside a try that has a catch, though yield break is allowed.
        // The wait for the answer therefore sits in a second try that has only a finally.
        try
        {
            if (path == null)
            {
                onComplete?.Invoke(fileUrl, false);
                yield break;
            }
            handler = Open(path, request);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("InnerError: [Download] cannot write " + path + ": " + e.Message);
            request.Dispose();
            onComplete?.Invoke(fileUrl, false);
            yield break;
        }
        var failed = false;
        try
        {
            yield return request.SendWebRequest();
            if (request.result == WebRequestResult.ProtocolError)
            {
                Logger.LogError("InnerError: [Download] isHttpError true: {0}", request.responseCode);
                failed = true;
            }
            else if (request.error != null)
            {
                Logger.LogError("InnerError: [Download] isNetworkError true: " + request.error);
                failed = true;
            }
        }
        finally
        {
            // Closed before anyone hears of the end, so a retry from the callback can open the file again.
            handler.ManualDispose();
            request.Dispose();
        }
        onComplete?.Invoke(fileUrl, !failed);
    }

    private DownloadHandlerFileRange Open(string path, WebRequest request)
    {
        // Opening a FileStream creates a missing file but not a missing folder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The constructor opens the file and sets the Range header from its length, so this has to
        // happen before the request is sent.
        var handler = new DownloadHandlerFileRange(path, request);
        if (onSizeProgress != null)
            handler.DownloadedSizeUpdateEvent += onSizeProgress;
        if (onProgress != null)
            handler.DownloadedProgressUpdateEvent += onProgress;
        request.downloadHandler = handler;
        return handler;
    }
}
