namespace QuartzHaven.Engine;

/// <summary>The body a web request sends.</summary>
public abstract class UploadHandler : IDisposable
{
    public abstract byte[] data { get; }

    /// <summary>Sent as "Content-Type" unless the request sets that header itself.</summary>
    public string? contentType { get; set; }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}

/// <summary>Sends a byte array as it is.</summary>
public sealed class RawUploadHandler : UploadHandler
{
    private readonly byte[] body;

    public RawUploadHandler(byte[]? data) => body = data ?? [];

    public override byte[] data => body;
}
