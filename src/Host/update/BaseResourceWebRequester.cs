using System.Globalization;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// The common part of the two resumable bundle downloads: the cache file and its resume bookkeeping, the CRC
/// check of the finished file and its move into place, and the failure that keeps or clears a partial file.
/// The two subclasses differ only in the HTTP stack that carries the bytes.
/// </summary>
public abstract class BaseResourceWebRequester : ResourceAsyncOperation
{
    // Shared by both large-file classes, so their numbers never collide in the update queue's logs.
    private static readonly SequenceCounter sequence = new();

    private readonly object logGate = new();
    private readonly StringBuilder debugInfo = new();

    // Written last, with release semantics, by whichever thread ends the request: a poller that sees the
    // request over also sees its final success and status.
    private volatile bool over;
    private volatile bool disposed;

    // The CRC and SHA-256 of the cache file as this request wrote it, kept only while the request wrote the
    // file from its first byte: the finished file is then checked, and its signature too, without reading it back.
    private Crc32? writtenCrc;
    private IncrementalHash? writtenSha;
    private long writtenLength;

    // The file that passed this request's check, as it was then. Written before the request is marked over.
    private string checkedPath = "";
    private uint checkedCrc;
    private long checkedLength = -1;
    private DateTime checkedWriteTime;
    private byte[]? checkedSha;

    protected string LOG_TAG = "BaseResourceWebRequester";
    protected string status = "";
    protected bool success;
    protected bool isCopyFromCache = true;
    protected int fileSize;
    protected string downloadFileCrckey = "";

    public float progressDownload { get; set; }

    public int downloadedSize { get; protected set; }

    public int Sequence { get; protected set; }

    public bool noCache { get; protected set; }

    public string fileName { get; protected set; } = "";

    public string originName { get; set; } = "";

    public string url { get; protected set; } = "";

    public string cachePath { get; protected set; } = "";

    public uint crc { get; protected set; }

    public bool rangeDownload { get; protected set; }

    public bool useCheckCrcAsync { get; set; }

    public string error => status;

    protected bool isOver
    {
        get => over;
        set => over = value;
    }

    protected bool isDisposed
    {
        get => disposed;
        set => disposed = value;
    }

    protected static int NextSequence() => sequence.TakeThenAdvance();

    public bool Success() => success;

    public override bool IsDone() => isOver;

    public override float Progress() => progressDownload;

    public bool GetIsCopyFromCache() => isCopyFromCache;

    public void SetIsCopyFromCache(bool isCopy) => isCopyFromCache = isCopy;

    public override void Dispose()
    {
        base.Dispose();
        lock (logGate)
            debugInfo.Clear();
        writtenSha?.Dispose();
        writtenSha = null;
    }

    /// <summary>Adds a line to this request's debug text; an error line sends the whole text to the engine log.</summary>
    public void AppendLog(string log, bool isError)
    {
        string? all = null;
        lock (logGate)
        {
            debugInfo.Append(LOG_TAG).Append(':').Append(log).Append('\n');
            if (isError)
                all = debugInfo.ToString();
        }
        if (all != null)
            Log.Error(all);
    }

    public string GetDebugInfo()
    {
        lock (logGate)
            return debugInfo.ToString();
    }

    /// <summary>Ends the request as failed. A clearing failure, or any failure without range download, drops the partial file and its key.</summary>
    public virtual void OnError(bool clear)
    {
        CloseCache();
        success = false;
        AppendLog(F("OnError ,Status = {0}", status), false);
        if (!rangeDownload || clear)
        {
            GameUtility.SafeDeleteFile(cachePath);
            ResumeRule.DeleteKey(fileName);
            downloadedSize = 0;
        }
        isOver = true;
    }

    /// <summary>
    /// True when this request found the file at <paramref name="path"/> to have the CRC <paramref name="expected"/>
    /// and the file's length and write time are still what they were then, so checking it again would only
    /// read the same bytes once more.
    /// </summary>
    internal bool HasChecked(string path, uint expected)
    {
        if (checkedLength < 0 || expected != checkedCrc || !string.Equals(Path.GetFullPath(path), checkedPath, StringComparison.Ordinal))
            return false;
        var info = new FileInfo(path);
        return info.Exists && info.Length == checkedLength && info.LastWriteTimeUtc == checkedWriteTime;
    }

    /// <summary>
    /// The SHA-256 of the file at <paramref name="path"/>, taken from the very bytes this request checked against
    /// <paramref name="expected"/>, while the file is unchanged since (the rule of <see cref="HasChecked"/>);
    /// null otherwise, and for a file whose check did not read its bytes: the caller then reads the file.
    /// </summary>
    internal byte[]? CheckedSha256(string path, uint expected) =>
        checkedSha != null && HasChecked(path, expected) ? checkedSha : null;

    /// <summary>The cache file was opened for writing at <paramref name="position"/>; only a file begun here is hashed as it grows.</summary>
    protected void BeginWriting(long position)
    {
        writtenLength = 0;
        if (position != 0)
        {
            writtenCrc = null;
            return;
        }
        writtenCrc ??= new Crc32();
        writtenCrc.Reset();
        if (writtenSha == null)
            writtenSha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        else
            writtenSha.GetHashAndReset(stackalloc byte[SHA256.HashSizeInBytes]);
    }

    /// <summary>Bytes just appended to the cache file.</summary>
    protected void Written(ReadOnlySpan<byte> bytes)
    {
        if (writtenCrc != null)
        {
            writtenCrc.Append(bytes);
            writtenSha?.AppendData(bytes);
        }
        writtenLength += bytes.Length;
    }

    /// <summary>Closes whatever the subclass holds open on the cache file.</summary>
    protected virtual void CloseCache()
    {
    }

    protected void Configure(string tag, string name, string address, string folder, uint expectedCrc, int size, bool range, bool copyFromCache)
    {
        LOG_TAG = tag;
        fileName = name;
        url = address;
        crc = expectedCrc;
        fileSize = size;
        // A name that would leave the cache folder gets no cache path, and the request fails at Init.
        cachePath = CheckedDownload.CachePath(folder, name);
        isCopyFromCache = copyFromCache;
        rangeDownload = range;
        useCheckCrcAsync = true;
    }

    /// <summary>Sends the request for the bytes the cache file still lacks.</summary>
    public abstract void Start();

    /// <summary>All work happens in the transfer's callbacks.</summary>
    public override void Update()
    {
    }

    /// <summary>
    /// Resets the request, then finishes it from the cache file or starts the transfer. A failure on the way
    /// ends it at once; <paramref name="clearOnFailure"/> says whether that failure drops the partial file.
    /// </summary>
    protected void Begin(bool progressFromPartial, bool clearOnFailure)
    {
        status = "";
        isOver = false;
        isDisposed = false;
        success = false;
        downloadedSize = 0;
        progressDownload = 0;
        CloseCache();
        writtenCrc = null;
        checkedLength = -1;
        checkedSha = null;
        try
        {
            if (!PrepareCache(progressFromPartial))
                Start();
        }
        catch (Exception e)
        {
            downloadedSize = 0;
            status = "StartInit :" + e.Message;
            AppendLog(F("Init Failed, FileName={0}, Exception={1} ", fileName, e), true);
            OnError(clearOnFailure);
        }
    }

    /// <summary>
    /// Looks at what an earlier run left in the cache file and keeps what can be resumed. Returns true when the
    /// file is already complete; the request is then over and nothing is sent.
    /// </summary>
    protected bool PrepareCache(bool progressFromPartial)
    {
        downloadFileCrckey = ResumeRule.KeyOf(fileName);
        if (cachePath.Length == 0)
            throw new InvalidOperationException("the file name \"" + fileName + "\" would leave the cache folder");
        GameUtility.CheckFileAndCreateDirWhenNeeded(cachePath);
        if (!rangeDownload)
        {
            AppendLog(F("Init No Rangedownload FileName={0}, NewCrc={1}", fileName, crc), false);
            GameUtility.SafeDeleteFile(cachePath);
            return false;
        }
        switch (ResumeRule.Judge(cachePath, crc, fileSize))
        {
            case CacheVerdict.Complete:
                FinishFromCache();
                return true;
            case CacheVerdict.Missing:
                AppendLog(F("Init Not Exists FileName={0}, NewCrc={1}", fileName, crc), false);
                ResumeRule.StoreKey(fileName, crc);
                break;
            case CacheVerdict.Damaged:
                AppendLog(F("Init Damaged FileName={0}, Size={1}, ExpectedSize={2}", fileName, new FileInfo(cachePath).Length, fileSize), false);
                GameUtility.SafeDeleteFile(cachePath);
                downloadedSize = 0;
                ResumeRule.StoreKey(fileName, crc);
                break;
            case CacheVerdict.Partial:
                KeepPartial(progressFromPartial);
                break;
        }
        AppendLog(F("Init Complete , CachePath={0} ", cachePath), false);
        return false;
    }

    private void KeepPartial(bool progressFromPartial)
    {
        downloadedSize = (int)Math.Min(int.MaxValue, new FileInfo(cachePath).Length);
        AppendLog(F("Init Exists FileName={0}, downloadedSize={1}", fileName, downloadedSize), false);
        if (!ResumeRule.KeyMatches(fileName, crc, out var stored))
        {
            var known = Settings.HasKey(downloadFileCrckey);
            downloadedSize = 0;
            GameUtility.SafeDeleteFile(cachePath);
            AppendLog(F("Init Exists FileName={0}, CrcStatus={1}, NewCrc={2}, OldCrc={3}",
                fileName, known ? "crc invalid" : "crc not exist", crc, stored), false);
            ResumeRule.StoreKey(fileName, crc);
        }
        if (progressFromPartial && fileSize > 0)
            progressDownload = Math.Min((float)downloadedSize / fileSize, 1f);
    }

    private void FinishFromCache()
    {
        // The resume rule has just read the whole file and found the expected CRC.
        if (crc != 0)
            RememberChecked(null);
        success = CheckedDownload.Settle(true, fileName, cachePath, url, isCopyFromCache, ref status);
        isOver = true;
    }

    /// <summary>Checks the finished cache file against the expected CRC and moves it into place.</summary>
    protected void Verify()
    {
        if (!ResumeRule.SizeFits(cachePath, crc, fileSize))
        {
            OnChecked(false, null);
            return;
        }
        if (writtenCrc != null && writtenSha != null && new FileInfo(cachePath) is { Exists: true } written && written.Length == writtenLength)
        {
            // Every byte of the file went through this request, so its CRC and SHA-256 are already known: no
            // second read, and the request is over in the frame its last bytes arrived.
            var actual = writtenCrc.GetCurrentHashAsUInt32();
            var matches = crc == 0 || actual == crc;
            if (!matches)
                Logger.LogError(GameUtility.MismatchLine("CheckCrc ", cachePath, actual, crc));
            OnChecked(matches, writtenSha.GetHashAndReset());
            return;
        }
        if (useCheckCrcAsync)
        {
            // A file resumed from an earlier run, or written by the engine-request stack: read once on a worker,
            // for both the CRC and the signature's hash.
            GameUtility.CheckCrcAndHashAsync(cachePath, crc, OnChecked);
            return;
        }
        bool passed;
        try
        {
            passed = GameUtility.CheckCrc(cachePath, crc, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("CheckCrc " + cachePath + " cannot be read: " + e.Message);
            passed = false;
        }
        OnChecked(passed, null);
    }

    // May run on a worker thread: it touches files and this request's fields, never the stored settings.
    // digest is the SHA-256 of the bytes the CRC was taken from, when they were hashed.
    private void OnChecked(bool passed, byte[]? digest)
    {
        if (isDisposed)
            return;
        if (passed && crc != 0)
            RememberChecked(digest);
        success = CheckedDownload.Settle(passed, fileName, cachePath, url, isCopyFromCache, ref status, passed ? digest : null);
        if (!passed)
        {
            AppendLog("CheckCrcAsync Failed", false);
            AppendLog(F("OnError ,Status = {0}", status), false);
        }
        isOver = true;
    }

    private void RememberChecked(byte[]? digest)
    {
        var info = new FileInfo(cachePath);
        if (!info.Exists)
            return;
        checkedSha = digest;
        checkedPath = info.FullName;
        checkedCrc = crc;
        checkedWriteTime = info.LastWriteTimeUtc;
        checkedLength = info.Length;
    }

    protected static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
