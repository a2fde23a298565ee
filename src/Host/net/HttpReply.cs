using System.Text;

namespace QuartzHaven;

/// <summary>
/// A request that frames poll: unfinished until <see cref="isDone"/>, then its status, body and headers, or the
/// error text of a failure status or a failed transfer. Disposing it abandons the transfer.
/// </summary>
public sealed class HttpReply : IDisposable
{
    private readonly CancellationTokenSource cancel = new();
    private volatile bool done;
    private byte[] body = [];
    private Dictionary<string, string> headers = new();

    internal CancellationToken Cancellation => cancel.Token;

    public bool isDone => done;

    public long responseCode { get; private set; }

    /// <summary>Null on success; otherwise the status line of a failure status, or the transfer's failure.</summary>
    public string? error { get; private set; }

    public byte[] bytes => body;

    public string text => Encoding.UTF8.GetString(body);

    public IReadOnlyDictionary<string, string> responseHeaders => headers;

    internal void Finish(int code, byte[] bytes, Dictionary<string, string> headers, string? error)
    {
        responseCode = code;
        body = bytes;
        this.headers = headers;
        this.error = error;
        done = true;
    }

    public void Dispose()
    {
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
