namespace QuartzHaven.Engine;

/// <summary>Keeps the whole body in memory for <c>data</c> and <c>text</c>.</summary>
public class BufferDownloadHandler : DownloadHandler
{
    // A server's announced length is only a hint: never reserve more than this up front.
    private const int MaxReserve = 16 * 1024 * 1024;

    private MemoryStream body = new();
    private byte[]? bytes;
    private string? decoded;
    private ulong announced;

    protected override void ReceiveContentLengthHeader(ulong contentLength)
    {
        announced = contentLength;
        if (body.Length == 0)
            body.Capacity = (int)Math.Min(contentLength, MaxReserve);
    }

    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        // An announced length past the limit fails at the first chunk instead of after the limit's worth of it.
        if (announced > (ulong)MemoryLimit || body.Length + dataLength > MemoryLimit)
        {
            error = MemoryBodyLimit.Exceeded(SourceUrl, MemoryLimit);
            return false;
        }
        body.Write(data, 0, dataLength);
        bytes = null;
        decoded = null;
        return true;
    }

    protected override float GetProgress() => announced == 0 ? 0 : Math.Min(1f, (float)body.Length / announced);

    protected override byte[]? GetData() => bytes ??= body.ToArray();

    protected override string? GetText() => decoded ??= DecodeText(GetData()!);

    protected override void Dispose(bool disposing)
    {
        body.Dispose();
        body = new MemoryStream();
        bytes = null;
        decoded = null;
    }
}
