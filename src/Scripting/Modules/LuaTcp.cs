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

    private readonly byte[] chunk = new byte[8192];
    private readonly MemoryStream pending = new();
    private readonly Func<Socket, int> receiveChunk;

    /// <summary>A socket of <paramref name="family"/>; unspecified, the first bind or connect chooses it.</summary>
    public LuaTcp(AddressFamily family)
        : this(family == AddressFamily.Unspecified ? null : Make(family), family)
    {
    }

    private LuaTcp(Socket? socket, AddressFamily family)
        : base(socket, family)
    {
        receiveChunk = s => s.Receive(chunk);
    }

    internal bool Buffered => pending.Length > 0;

    public bool dirty() => Buffered;

    protected override Socket Create(AddressFamily family) => Make(family);

    private static Socket Make(AddressFamily family)
    {
        var s = new Socket(family, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // An IPv6 socket answers IPv6 alone, so a server for both families is two sockets, as scripts expect.
        if (family == AddressFamily.InterNetworkV6)
            s.DualMode = false;
        return s;
    }

    public string? connect(string host, int port) => At(host, port, (s, endPoint) =>
    {
        Begin();
        try
        {
            s.Connect(endPoint);
            return null;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
        {
            var ready = Wait(s, SelectMode.SelectWrite);
            var code = (SocketError)(int)s.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error)!;
            if (code != SocketError.Success)
                return SocketErrors.Text(code);
            return ready && s.Connected ? null : SocketErrors.Timeout;
        }
    });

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
        return Retry(SelectMode.SelectRead, static s => s.Accept(), out error) is { } client
            ? new LuaTcp(client, client.AddressFamily)
            : null;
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
        lastSent = offset;
        return offset;
    }

    /// <summary>
    /// Receives by mode: 0 a line without its end and without carriage returns, 1 everything until the peer
    /// closes, 2 <paramref name="count"/> bytes. On failure the bytes read so far come back as
    /// <paramref name="partial"/>; mode 1 fails with "closed" only when the peer had closed with nothing left.
    /// The mode is a number, not a letter, so a steady non-blocking poll makes no string.
    /// </summary>
    public byte[]? receive(int mode, long count, out string? error, out byte[]? partial)
    {
        error = null;
        partial = null;
        Begin();
        var any = pending.Length > 0;
        while (true)
        {
            if (Take(mode, count) is { } done)
                return done;
            if (Fill(out var failure) > 0)
            {
                any = true;
                continue;
            }
            if (mode == All && failure == SocketErrors.Closed && any)
                return Drain(mode);
            error = failure;
            partial = Drain(mode);
            return null;
        }
    }

    private byte[]? Take(int mode, long count)
    {
        if (mode == Count)
            return pending.Length >= count ? Cut((int)count, (int)count, false) : null;
        if (mode != Line)
            return null;
        var nl = Array.IndexOf(pending.GetBuffer(), (byte)'\n', 0, (int)pending.Length);
        return nl < 0 ? null : Cut(nl, nl + 1, true);
    }

    private byte[] Drain(int mode) => Cut((int)pending.Length, (int)pending.Length, mode == Line);

    /// <summary>Takes the first <paramref name="keep"/> bytes, dropping <paramref name="consumed"/> from the buffer.</summary>
    private byte[] Cut(int keep, int consumed, bool withoutReturns)
    {
        var buffer = pending.GetBuffer();
        var line = buffer.AsSpan(0, keep);
        byte[] result;
        if (withoutReturns && line.Contains((byte)'\r'))
        {
            result = new byte[keep - line.Count((byte)'\r')];
            var at = 0;
            foreach (var b in line)
            {
                if (b != '\r')
                    result[at++] = b;
            }
        }
        else
        {
            result = line.ToArray();
        }
        var rest = (int)pending.Length - consumed;
        Buffer.BlockCopy(buffer, consumed, buffer, 0, rest);
        pending.SetLength(rest);
        return result;
    }

    private int Fill(out string? error)
    {
        var n = Retry(SelectMode.SelectRead, receiveChunk, out error);
        if (n == 0)
        {
            error ??= SocketErrors.Closed;
            return 0;
        }
        pending.Position = pending.Length;
        pending.Write(chunk, 0, n);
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
