namespace QuartzHaven.Engine;

/// <summary>How a transfer ended, as the request kinds on top of it classify it.</summary>
internal enum TransferOutcome
{
    Completed,
    ConnectFailed,
    ConnectTimedOut,
    TimedOut,
    Aborted,
    Refused,
    Failed,
}

internal enum ChunkReply
{
    /// <summary>Go on; the transfer may fill the same buffer again.</summary>
    Continue,

    /// <summary>Go on, but the receiver keeps the buffer; the transfer takes a fresh one.</summary>
    KeepBuffer,

    /// <summary>Stop the transfer; it ends as refused.</summary>
    Stop,
}

/// <summary>The status line and headers of a response, or what a local file stands in for them.</summary>
internal sealed class TransferHead(int status, string reason, Dictionary<string, List<string>> headers, long? contentLength)
{
    public int Status { get; } = status;

    public string Reason { get; } = reason;

    public Dictionary<string, List<string>> Headers { get; } = headers;

    public long? ContentLength { get; } = contentLength;
}

/// <summary>
/// Receives one transfer's events, always on the main thread and in the order they happened.
/// </summary>
internal interface ITransferListener
{
    void OnStarted();

    void OnHead(TransferHead head);

    ChunkReply OnChunk(byte[] buffer, int length);

    /// <summary>Progress of a transfer that keeps its body in memory; delivered at most once a frame.</summary>
    void OnProgress(long received, long length);

    void OnEnd(TransferOutcome outcome, Exception? error, byte[]? body);
}
