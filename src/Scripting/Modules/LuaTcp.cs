using System.Net.Sockets;

namespace QuartzHaven.Scripting.Modules;

/// <summary>
/// A TCP socket for scripts. Every operation waits at most as the timeouts allow and reports failure as an error
/// text, never by throwing, as Lua socket programs expect. Received bytes that a pattern did not take stay
/// buffered for the next call.
/// </summary>
internal sealed class LuaTcp : LuaSocket
{
    private const int Line = 0;
    private const int All = 1;
    private const int Count = 2;

    // The least a read asks for; when more has arrived, one read takes all of it.
    private const int ReadSize = 16384;

    private readonly ReceiveBuffer pending = new();
    private readonly Func<Socket, int> receiveChunk;
    private bool connecting;
    private bool aborted;

    /// <summary>A socket of <paramref name="family"/>; unspecified, the first bind or connect chooses it.</summary>
    public LuaTcp(AddressFamily family)
        : this(family == AddressFamily.Unspecified ? null : Make(family), family)
    {
    }

    private LuaTcp(Socket? socket, AddressFamily family)
        : base(socket, family)
    {
        receiveChunk = s => s.Receive(pending.Space(Math.Max(s.Available, ReadSize)));
    }

    internal bool Buffered => pending.Length > 0;

    public bool dirty() => Buffered;

    protected override Socket Create(AddressFamily family) => Make(family);

    private static Socket Make(AddressFamily family)
    {
        var s = new Socket(family, SocketType.Stream, ProtocolType.Tcp);
        // An IPv6 socket answers IPv6 alone, so a server for both families is two sockets, as scripts expect.
        if (family == AddressFamily.InterNetworkV6)
            s.DualMode = false;
        return s;
    }

    /// <summary>
    /// Connects, or goes on with a connect that an earlier call left under way: with no time to wait that call
    /// answered "timeout", and a later one answers as the system has settled it.
    /// </summary>
    public string? connect(string host, int port)
    {
        Begin();
        if (aborted)
        {
            aborted = false;
            return SocketErrors.Closed;
        }
        if (connecting)
            return Try(Settle);
        return At(host, port, (s, endPoint) =>
        {
            try
            {
                s.Connect(endPoint);
                return null;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
            {
                connecting = true;
                return TimeUp() ? SocketErrors.Timeout : Settle(s);
            }
        });
    }

    // A connect under way is settled once the socket is writable; its error option then holds the outcome.
    // Data waiting means the connection was made whatever followed, and reading the option would clear a reset
    // that the receive after the data has to report.
    private string? Settle(Socket s)
    {
        if (!Ready(s, SelectMode.SelectWrite, 0) && !Wait(s, SelectMode.SelectWrite))
            return SocketErrors.Timeout;
        connecting = false;
        if (s.Available > 0)
            return null;
        var code = (SocketError)(int)s.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error)!;
        return code == SocketError.Success ? null : SocketErrors.Text(code);
    }

    // The system tells how a connect under way ended only once: when a read or a send has reported the failure,
    // its error option is clear and the connect that follows answers "closed", as the system's own does, never
    // a success.
    private void Failed(string? error)
    {
        if (connecting && error is not null and not SocketErrors.Timeout)
        {
            connecting = false;
            aborted = true;
        }
    }

    public string? bind(string host, int port) => At(host, port, static (s, endPoint) =>
    {
        s.Bind(endPoint);
        return null;
    });

    public string? listen(int backlog) => Try(s =>
    {
        s.Listen(backlog);
        return null;
    });

    public LuaTcp? accept(out string? error)
    {
        Begin();
        return Retry(SelectMode.SelectRead, AcceptOne, out error) is { } client
            ? new LuaTcp(client, client.AddressFamily)
            : null;
    }

    private static Socket AcceptOne(Socket s)
    {
        try
        {
            return s.Accept();
        }
        catch (InvalidOperationException)
        {
            // The framework turns down a socket that does not listen before the system is asked; the system's
            // answer to that is "invalid argument".
            throw new SocketException((int)SocketError.InvalidArgument);
        }
    }

    /// <summary>Sends bytes <paramref name="i"/> to <paramref name="j"/> (1-based, negative from the end); returns the last one sent.</summary>
    public long send(byte[] data, long i, long j, out string? error, out long lastSent)
    {
        var n = data.Length;
        var from = (int)(i < 0 ? Math.Max(n + i + 1, 1) : Math.Max(i, 1));
        var to = (int)(j < 0 ? n + j + 1 : Math.Min(j, n));
        var offset = from - 1;
        error = null;
        Begin();
        while (offset < to && error == null)
        {
            var at = offset;
            var count = Retry(SelectMode.SelectWrite, s => s.Send(data, at, to - at, SocketFlags.None), out error);
            offset += count;
            Sent += count;
        }
        Failed(error);
        lastSent = offset;
        return offset;
    }

    /// <summary>
    /// Receives by mode: 0 a line without its end and without carriage returns, 1 everything until the peer
    /// closes, 2 <paramref name="count"/> bytes. On failure the bytes read so far come back as
    /// <paramref name="partial"/>; mode 1 succeeds only when the peer closed in order after sending something,
    /// and a reset is "closed" in every mode. The mode is a number, not a letter, so a steady non-blocking poll
    /// makes no string.
    /// </summary>
    public byte[]? receive(int mode, long count, out string? error, out byte[]? partial)
    {
        partial = null;
        if (IsClosed)
        {
            error = SocketErrors.Closed;
            partial = [];
            return null;
        }
        Begin();
        var any = pending.Length > 0;
        while (true)
        {
            if (Take(mode, count) is { } done)
            {
                error = null;
                return done;
            }
            if (Fill(out error, out var ended) > 0)
            {
                any = true;
                continue;
            }
            if (mode == All && ended && any)
            {
                error = null;
                return Drain(mode);
            }
            partial = Drain(mode);
            return null;
        }
    }

    private byte[]? Take(int mode, long count)
    {
        if (mode == Count)
            return pending.Length >= count ? pending.Take((int)count, (int)count, false) : null;
        if (mode != Line)
            return null;
        var nl = pending.IndexOfLineEnd();
        return nl < 0 ? null : pending.Take(nl, nl + 1, true);
    }

    private byte[] Drain(int mode) => pending.Take(pending.Length, pending.Length, mode == Line);

    /// <summary>Reads what has arrived; <paramref name="ended"/> tells an orderly close from a failure.</summary>
    private int Fill(out string? error, out bool ended)
    {
        var n = Retry(SelectMode.SelectRead, receiveChunk, out error);
        Failed(error);
        ended = error == null && n == 0;
        if (ended)
            error = SocketErrors.Closed;
        if (error != null)
            return 0;
        pending.Commit(n);
        Received += n;
        return n;
    }

    public string? getpeername(out int port) => EndPointOf(static s => s.RemoteEndPoint, out port);

    public string? shutdown(string how) => Try(s =>
    {
        s.Shutdown(how switch { "send" => SocketShutdown.Send, "receive" => SocketShutdown.Receive, _ => SocketShutdown.Both });
        return null;
    });
}
