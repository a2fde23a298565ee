using System.Net.Sockets;

namespace QuartzHaven.Scripting.Modules;

/// <summary>
/// A TCP socket for scripts. Every operation waits at most the socket's timeout (negative: no limit) and reports
/// failure as an error text, never by throwing, as Lua socket programs expect.
/// </summary>
internal sealed class LuaTcp : LuaSocket
{
    private readonly byte[] chunk = new byte[8192];
    private readonly MemoryStream pending = new();
    private readonly Func<Socket, int> receiveChunk;

    public LuaTcp(AddressFamily family)
        : this(new Socket(family, SocketType.Stream, ProtocolType.Tcp))
    {
    }

    private LuaTcp(Socket socket)
        : base(socket)
    {
        socket.NoDelay = true;
        receiveChunk = s => s.Receive(chunk);
    }

    internal bool Buffered => pending.Length > 0;

    public bool dirty() => Buffered;

    public string? connect(string host, int port) => Try(s =>
    {
        var endPoint = SocketCore.EndPoint(host, port, s.AddressFamily);
        if (Timeout < 0)
        {
            s.Connect(endPoint);
            return null;
        }
        s.Blocking = false;
        try
        {
            s.Connect(endPoint);
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
        {
            if (!s.Poll(SocketCore.PollTime(Timeout), SelectMode.SelectWrite))
                return s.Poll(0, SelectMode.SelectError) ? "connection refused" : "timeout";
        }
        finally
        {
            s.Blocking = true;
        }
        return s.Connected ? null : "connection refused";
    });

    public string? bind(string host, int port) => Try(s =>
    {
        s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        s.Bind(SocketCore.EndPoint(host, port, s.AddressFamily));
        return null;
    });

    public string? listen(int backlog = 32) => Try(s =>
    {
        s.Listen(backlog);
        return null;
    });

    public LuaTcp? accept(out string? error) => WhenReadable(static s => new LuaTcp(s.Accept()), out error);

    /// <summary>Sends bytes <paramref name="i"/> to <paramref name="j"/> (1-based, negative from the end); returns the last one sent.</summary>
    public long send(byte[] data, long i, long j, out string? error, out long lastSent)
    {
        error = null;
        var n = data.Length;
        var from = (int)(i < 0 ? Math.Max(n + i + 1, 1) : Math.Max(i, 1));
        var to = (int)(j < 0 ? n + j + 1 : Math.Min(j, n));
        var offset = from - 1;
        lastSent = offset;
        if (Socket is not { } s)
        {
            error = "closed";
            return 0;
        }
        try
        {
            while (offset < to)
            {
                if (!s.Poll(SocketCore.PollTime(Timeout), SelectMode.SelectWrite))
                {
                    error = "timeout";
                    break;
                }
                offset += s.Send(data, offset, to - offset, SocketFlags.None);
                lastSent = offset;
            }
        }
        catch (Exception e) when (SocketErrors.Of(e) is { } text)
        {
            error = text;
        }
        return error == null ? offset : 0;
    }

    /// <summary>
    /// Receives by pattern: "*l" a line without its end, "*a" everything until the peer closes, or a byte count.
    /// On failure the bytes read so far come back as <paramref name="partial"/>.
    /// </summary>
    public byte[]? receive(object? pattern, out string? error, out byte[]? partial)
    {
        error = null;
        partial = null;
        var mode = pattern switch
        {
            null => "l",
            string p => p.TrimStart('*'),
            _ => "n",
        };
        var count = pattern is long or double ? Convert.ToInt64(pattern, System.Globalization.CultureInfo.InvariantCulture) : 0;
        if (mode is not ("l" or "a" or "n"))
        {
            error = "invalid receive pattern";
            return null;
        }
        while (true)
        {
            if (Take(mode, count) is { } done)
                return done;
            var got = Fill(out var failure);
            if (got > 0)
                continue;
            if (mode == "a" && failure == "closed")
                return Drain();
            error = failure;
            partial = Drain();
            return null;
        }
    }

    private byte[]? Take(string mode, long count)
    {
        var buffer = pending.GetBuffer();
        var length = (int)pending.Length;
        if (mode == "n")
            return length >= count ? Cut((int)count, (int)count) : null;
        if (mode == "l")
        {
            var nl = Array.IndexOf(buffer, (byte)'\n', 0, length);
            if (nl < 0)
                return null;
            var end = nl > 0 && buffer[nl - 1] == '\r' ? nl - 1 : nl;
            return Cut(end, nl + 1);
        }
        return null;
    }

    private byte[] Cut(int keep, int consumed)
    {
        var buffer = pending.GetBuffer();
        var result = buffer.AsSpan(0, keep).ToArray();
        var rest = (int)pending.Length - consumed;
        Buffer.BlockCopy(buffer, consumed, buffer, 0, rest);
        pending.SetLength(rest);
        return result;
    }

    private byte[] Drain()
    {
        var all = pending.ToArray();
        pending.SetLength(0);
        return all;
    }

    private int Fill(out string? error)
    {
        var n = WhenReadable(receiveChunk, out error);
        if (n == 0)
        {
            error ??= "closed";
            return 0;
        }
        pending.Position = pending.Length;
        pending.Write(chunk, 0, n);
        return n;
    }

    public string? getpeername(out int port) => Address(Socket?.RemoteEndPoint, out port);

    public string? setoption(string name, object? value) => Try(s =>
    {
        var on = value is true;
        switch (name)
        {
            case "tcp-nodelay": s.NoDelay = on; break;
            case "keepalive": s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, on); break;
            case "reuseaddr": s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, on); break;
            case "linger": s.LingerState = new LingerOption(false, 0); break;
            default: return "unsupported option " + name;
        }
        return null;
    });

    public void shutdown(string how = "both")
    {
        try
        {
            Socket?.Shutdown(how switch { "send" => SocketShutdown.Send, "receive" => SocketShutdown.Receive, _ => SocketShutdown.Both });
        }
        catch (SocketException)
        {
            // Shutting down a socket that never connected has nothing to do.
        }
    }
}
