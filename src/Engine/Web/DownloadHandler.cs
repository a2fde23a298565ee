using System.Text;

namespace QuartzHaven.Engine;

/// <summary>
/// Takes the body of a web request as it arrives. Every hook runs on the main thread: the content length once
/// the headers are in, each received chunk in order, then completion once the body has ended.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    internal const int DefaultChunkSize = 64 * 1024;

    /// <summary>The body, for handlers that keep it; null otherwise.</summary>
    public byte[]? data => GetData();

    /// <summary>The body as UTF-8 text, for handlers that keep it; null otherwise.</summary>
    public string? text => GetText();

    /// <summary>Why the handler could not take the body; the request then ends with a data processing error.</summary>
    public string? error { get; protected set; }

    public bool isDone { get; private set; }

    /// <summary>The address the body comes from; named in error texts and given to decoded assets.</summary>
    protected internal string SourceUrl { get; internal set; } = "";

    internal virtual int ChunkSize => DefaultChunkSize;

    /// <summary>The most a handler that keeps the body in memory may keep; the request sets the build's limit.</summary>
    protected internal long MemoryLimit { get; internal set; } = BuildSettings.DefaultMaxBodyBytes;

    /// <summary>Takes one chunk; returning false stops the transfer.</summary>
    protected virtual bool ReceiveData(byte[] data, int dataLength) => true;

    protected virtual void ReceiveContentLengthHeader(ulong contentLength)
    {
    }

    protected virtual void CompleteContent()
    {
    }

    protected virtual float GetProgress() => 0;

    protected virtual byte[]? GetData() => null;

    protected virtual string? GetText()
    {
        var bytes = GetData();
        return bytes == null ? null : DecodeText(bytes);
    }

    internal static string DecodeText(byte[] bytes) => bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble)
        ? Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3)
        : Encoding.UTF8.GetString(bytes);

    internal virtual bool Accept(byte[] chunk, int length) => ReceiveData(chunk, length);

    internal void AcceptContentLength(ulong length) => ReceiveContentLengthHeader(length);

    internal void Complete()
    {
        CompleteContent();
        isDone = true;
    }

    internal float Progress => GetProgress();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
