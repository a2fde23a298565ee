using System.Globalization;
using AssetBundles;
using QuartzHaven;
using QuartzHaven.Engine;

namespace VornUnityWebRequest;

/// <summary>
/// Appends a download's chunks to a cache file. A file that already holds bytes is continued: the handler asks
/// for the rest with a range header, and starts the file over when the server sends the whole file instead.
/// Only a success answer is written, and a part that starts elsewhere than asked is refused.
/// </summary>
public sealed class VornUWRDownloadHandler : ScriptDownloadHandler
{
    private readonly WebRequest unityWebRequest;
    private FileStream? fileStream;
    private long localFileSize;
    private long totalFileSize;
    private long curFileSize;
    private float lastTime;
    private float lastDataSize;
    private float downloadSpeed;
    private bool refused;

    public VornUWRDownloadHandler(string path, WebRequest request, int bufferSize)
        : base(new byte[Math.Max(1, bufferSize)])
    {
        ArgumentNullException.ThrowIfNull(request);
        cachePath = path;
        unityWebRequest = request;
        GameUtility.CheckFileAndCreateDirWhenNeeded(path);
        fileStream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        localFileSize = fileStream.Length;
        curFileSize = localFileSize;
        if (localFileSize > 0)
            request.SetRequestHeader("Range", "bytes=" + localFileSize.ToString(CultureInfo.InvariantCulture) + "-");
    }

    public string cachePath { get; }

    public event Action? startDownloadEvent;

    public event Action<ulong>? downloadedSizeUpdateEvent;

    public event Action<float, float>? downloadedProgressUpdateEvent;

    public event Action? downloadCompleteEvent;

    /// <summary>Whole KiB per second of the last sample.</summary>
    public float speed => MathF.Floor(downloadSpeed / 1024f);

    public long fileSize => totalFileSize;

    public float downloadProgress => GetProgress();

    /// <summary>The answer was a part of the file that does not continue the cache file; nothing of it was written.</summary>
    public bool rangeMismatch { get; private set; }

    /// <summary>Closes the cache file; the handler takes no more data.</summary>
    public void ManualDispose() => CloseFile();

    protected override void ReceiveContentLengthHeader(ulong contentLength)
    {
        var length = (long)Math.Min(contentLength, long.MaxValue);
        var header = unityWebRequest.GetResponseHeader("Content-Length");
        if (header != null)
        {
            try
            {
                length = long.Parse(header, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
            catch (FormatException e)
            {
                Logger.LogError("VornUWR : GetResponseHeader Content-Length : " + header + " Exception: " + e.Message);
            }
            catch (Exception e)
            {
                Logger.LogError("VornUWR : GetResponseHeader Content-Length Other : " + header + " Exception: " + e.Message);
            }
        }
        ApplyAnswer();
        totalFileSize = length + localFileSize;
        lastTime = Time.GameTime;
        lastDataSize = curFileSize;
        startDownloadEvent?.Invoke();
    }

    private void ApplyAnswer()
    {
        var contentRange = unityWebRequest.GetResponseHeader("Content-Range");
        switch (ResumeRule.JudgeAnswer((int)unityWebRequest.responseCode, contentRange, localFileSize))
        {
            case AnswerVerdict.Refused:
                refused = true;
                break;
            case AnswerVerdict.WrongOffset:
                refused = true;
                rangeMismatch = true;
                error = ResumeRule.WrongOffsetText(unityWebRequest.url, contentRange, localFileSize);
                break;
            case AnswerVerdict.Restart when localFileSize > 0 && fileStream != null:
                // An append-mode stream cannot cut what was there before it: start the file afresh.
                fileStream.Dispose();
                fileStream = new FileStream(cachePath, FileMode.Create, FileAccess.Write, FileShare.Read);
                localFileSize = 0;
                curFileSize = 0;
                downloadedSizeUpdateEvent?.Invoke(0);
                break;
        }
    }

    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        if (data == null || dataLength == 0 || refused || fileStream == null)
            return false;
        fileStream.Write(data, 0, dataLength);
        curFileSize += dataLength;
        var now = Time.GameTime;
        // Chunks of one frame count towards the next sample, so the speed never divides by zero.
        if (now > lastTime)
        {
            downloadSpeed = (curFileSize - lastDataSize) / (now - lastTime);
            lastTime = now;
            lastDataSize = curFileSize;
        }
        downloadedSizeUpdateEvent?.Invoke((ulong)curFileSize);
        downloadedProgressUpdateEvent?.Invoke(GetProgress(), speed);
        return true;
    }

    protected override float GetProgress() => totalFileSize != 0 ? (float)curFileSize / totalFileSize : 0;

    protected override byte[]? GetData() => null;

    protected override string? GetText() => null;

    protected override void CompleteContent()
    {
        base.CompleteContent();
        CloseFile();
        downloadCompleteEvent?.Invoke();
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        CloseFile();
    }

    private void CloseFile()
    {
        fileStream?.Dispose();
        fileStream = null;
    }
}
