namespace QuartzHaven.Engine;

/// <summary>
/// The base for handlers written by the game: <see cref="DownloadHandler.ReceiveData"/> is called once per
/// received chunk with the handler's own receive buffer, which is reused for every chunk, so a chunk is never
/// longer than that buffer.
/// </summary>
public abstract class ScriptDownloadHandler : DownloadHandler
{
    private readonly byte[] receiveBuffer;

    protected ScriptDownloadHandler()
        : this(new byte[DefaultChunkSize])
    {
    }

    protected ScriptDownloadHandler(byte[] preallocatedBuffer)
    {
        ArgumentNullException.ThrowIfNull(preallocatedBuffer);
        if (preallocatedBuffer.Length == 0)
            throw new ArgumentException("a receive buffer needs at least one byte", nameof(preallocatedBuffer));
        receiveBuffer = preallocatedBuffer;
    }

    internal override int ChunkSize => receiveBuffer.Length;

    internal override bool Accept(byte[] chunk, int length)
    {
        if (!ReferenceEquals(chunk, receiveBuffer))
            Buffer.BlockCopy(chunk, 0, receiveBuffer, 0, length);
        return ReceiveData(receiveBuffer, length);
    }
}
