using System.Globalization;
using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Appends a download to a file and always asks the server to continue from the file's current length, so an
/// interrupted download resumes on the next attempt. Only a success answer is written: a 200 answer to the
/// range request is the whole file and starts the file over, a part that starts elsewhere than asked is
/// refused, and an error page never reaches the file.
/// </summary>
public sealed class DownloadHandlerFileRange : ScriptDownloadHandler
{
    private const int BufferSize = 1024 * 1024;

    private readonly WebRequest unityWebRequest;
    private FileStream? FileStream;
    private long LocalFileSize;
    private long TotalFileSize;
    private long CurFileSize;
    private float LastTime;
    private float LastDataSize;
    private float DownloadSpeed;
    private bool refused;

    // The engine the handler was made in: its finalisation runs on another thread, which has none.
    private readonly Runtime? runtime;

    public DownloadHandlerFileRange(string path, WebRequest request)
        : base(new byte[BufferSize])
    {
        ArgumentNullException.ThrowIfNull(request);
        Runtime.TryGetCurrent(out runtime);
        Log.Info("[Download] DownloadHandlerFileRange start");
        Path = path;
        unityWebRequest = request;
        FileStream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        LocalFileSize = FileStream.Length;
        CurFileSize = LocalFileSize;
        request.SetRequestHeader("Range", "bytes=" + LocalFileSize.ToString(CultureInfo.InvariantCulture) + "-");
        Log.Info("[Download] DownloadHandlerFileRange end LocalFileSize " + LocalFileSize.ToString(CultureInfo.InvariantCulture));
    }

    public event Action? StartDownloadEvent;

    public event Action<ulong>? DownloadedSizeUpdateEvent;

    public event Action<float>? DownloadedProgressUpdateEvent;

    public string Path { get; }

    /// <summary>KiB per second of the last sample, cut to two decimals.</summary>
    public float Speed => MathF.Floor(DownloadSpeed / 1024f * 100f) / 100f;

    public long FileSize => TotalFileSize;

    public float DownloadProgress => GetProgress();

    /// <summary>Closes the file; the caller calls it once the request has ended.</summary>
    public void ManualDispose()
    {
        Log.Info("[Download] ManualDispose()");
        Clean();
    }

    protected override void ReceiveContentLengthHeader(ulong contentLength)
    {
        Log.Info("[Download] ReceiveContentLength " + contentLength.ToString(CultureInfo.InvariantCulture));
        var length = (long)Math.Min(contentLength, long.MaxValue);
        var header = unityWebRequest.GetResponseHeader("Content-Length");
        if (header != null)
        {
            try
            {
                length = long.Parse(header, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Log.Info("获取文件长度失败,contentLengthStr:" + header + "," + e.Message);
            }
        }
        JudgeAnswer();
        TotalFileSize = length + LocalFileSize;
        LastTime = Time.GameTime;
        LastDataSize = CurFileSize;
        StartDownloadEvent?.Invoke();
    }

    private void JudgeAnswer()
    {
        var contentRange = unityWebRequest.GetResponseHeader("Content-Range");
        switch (ResumeRule.JudgeAnswer((int)unityWebRequest.responseCode, contentRange, LocalFileSize))
        {
            case AnswerVerdict.Refused:
                refused = true;
                break;
            case AnswerVerdict.WrongOffset:
                refused = true;
                error = ResumeRule.WrongOffsetText(unityWebRequest.url, contentRange, LocalFileSize);
                break;
            case AnswerVerdict.Restart when LocalFileSize > 0 && FileStream != null:
                // The server sent the whole file: appending it to the part already here would double the start.
                FileStream.Dispose();
                FileStream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
                LocalFileSize = 0;
                CurFileSize = 0;
                break;
        }
    }

    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        if (data == null || dataLength == 0 || refused || FileStream == null)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"[Download] ReceiveData return false: data: {(data == null ? "null" : data.Length)} length: {dataLength} responseCode: {unityWebRequest.responseCode}"));
            return false;
        }
        FileStream.Write(data, 0, dataLength);
        CurFileSize += dataLength;
        var now = Time.GameTime;
        if (now - LastTime >= 1f)
        {
            DownloadSpeed = (CurFileSize - LastDataSize) / (now - LastTime);
            LastTime = now;
            LastDataSize = CurFileSize;
        }
        DownloadedSizeUpdateEvent?.Invoke((ulong)CurFileSize);
        DownloadedProgressUpdateEvent?.Invoke(GetProgress());
        return true;
    }

    protected override float GetProgress() => TotalFileSize != 0 ? (float)CurFileSize / TotalFileSize : 0;

    protected override byte[]? GetData()
    {
        Log.Info("[Download] GetData()");
        return null;
    }

    protected override string? GetText() => null;

    protected override void CompleteContent()
    {
        Log.Info("[Download] CompleteContent()");
        base.CompleteContent();
        Clean();
    }

    protected override void Dispose(bool disposing)
    {
        Log.Info("[Download] Dispose()");
        base.Dispose(disposing);
        Clean();
    }

    /// <summary>A handler that nobody disposed still closes its file, so the download's part is complete on disk.</summary>
    ~DownloadHandlerFileRange()
    {
        // A finaliser must not throw: the stream may have been finalised first, and the engine may be gone.
        try
        {
            runtime?.MainThread.Post(() =>
            {
                Log.Info("[Download] ~DownloadHandlerFileRange()");
                Log.Info("[Download] Clean()");
            });
        }
        catch (Exception)
        {
        }
        try
        {
            Clean(trace: false);
        }
        catch (Exception)
        {
        }
    }

    private void Clean(bool trace = true)
    {
        if (trace)
            Log.Info("[Download] Clean()");
        DownloadSpeed = 0;
        if (FileStream == null)
            return;
        FileStream.Flush();
        FileStream.Dispose();
        FileStream = null;
    }
}
