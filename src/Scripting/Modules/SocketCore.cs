using System.Net;
using System.Net.Sockets;
using QuartzHaven.Engine;

namespace QuartzHaven.Scripting.Modules;

/// <summary>
/// The host half of the "socket.core" module: sockets, name lookup, select, time. The Lua half (socket_core.lua)
/// shapes these into the interface Lua programs expect of that module.
/// </summary>
internal static class SocketCore
{
    public static LuaTcp tcp() => new(AddressFamily.InterNetwork);

    public static LuaTcp tcp6() => new(AddressFamily.InterNetworkV6);

    public static LuaUdp udp() => new(AddressFamily.InterNetwork);

    public static LuaUdp udp6() => new(AddressFamily.InterNetworkV6);

    /// <summary>Seconds since the epoch, with a fraction.</summary>
    public static double gettime()
    {
        var now = Runtime.TryGetCurrent(out var runtime) ? runtime.Clock.UtcNow : DateTime.UtcNow;
        return (now - DateTime.UnixEpoch).TotalSeconds;
    }

    public static void sleep(double seconds)
    {
        if (seconds <= 0)
            return;
        using var never = new ManualResetEventSlim(false);
        never.Wait(TimeSpan.FromSeconds(Math.Min(seconds, int.MaxValue / 1000.0)));
    }

    public static string gethostname() => Dns.GetHostName();

    /// <summary>The addresses of a host name (or the address itself), first the one a connection would use.</summary>
    public static List<string>? toip(string name, out string? error)
    {
        error = null;
        try
        {
            if (IPAddress.TryParse(name, out var ip))
                return [ip.ToString()];
            return Dns.GetHostAddresses(name).Select(a => a.ToString()).ToList();
        }
        catch (SocketException e)
        {
            error = SocketErrors.Text(e.SocketErrorCode);
            return null;
        }
    }

    public static string? tohostname(string address, out string? error)
    {
        error = null;
        try
        {
            return Dns.GetHostEntry(address).HostName;
        }
        catch (SocketException e)
        {
            error = SocketErrors.Text(e.SocketErrorCode);
            return null;
        }
    }

    /// <summary>
    /// Waits until one of the sockets can be read (or has buffered data) or written, for at most
    /// <paramref name="timeout"/> seconds (negative: no limit). Returns the 1-based positions that are ready.
    /// </summary>
    public static List<int> select(object[] read, object[] write, double timeout, out List<int> writable, out string? error)
    {
        error = null;
        writable = new List<int>();
        var readable = new List<int>();
        for (var i = 0; i < read.Length; i++)
        {
            if (read[i] is LuaTcp { Buffered: true })
                readable.Add(i + 1);
        }
        if (readable.Count > 0)
            timeout = 0;
        var readList = read.Select(SocketOf).Where(s => s != null).Cast<Socket>().ToList();
        var writeList = write.Select(SocketOf).Where(s => s != null).Cast<Socket>().ToList();
        if (readList.Count == 0 && writeList.Count == 0)
        {
            if (readable.Count == 0)
            {
                sleep(timeout);
                error = "timeout";
            }
            return readable;
        }
        var micro = timeout < 0 ? -1 : (int)Math.Min(timeout * 1_000_000, int.MaxValue);
        try
        {
            Socket.Select(readList.Count > 0 ? readList : null, writeList.Count > 0 ? writeList : null, null, micro);
        }
        catch (SocketException e)
        {
            error = SocketErrors.Text(e.SocketErrorCode);
            return readable;
        }
        for (var i = 0; i < read.Length; i++)
        {
            if (SocketOf(read[i]) is { } s && readList.Contains(s) && !readable.Contains(i + 1))
                readable.Add(i + 1);
        }
        for (var i = 0; i < write.Length; i++)
        {
            if (SocketOf(write[i]) is { } s && writeList.Contains(s))
                writable.Add(i + 1);
        }
        readable.Sort();
        if (readable.Count == 0 && writable.Count == 0)
            error = "timeout";
        return readable;
    }

    private static Socket? SocketOf(object o) => (o as LuaSocket)?.Socket;

    internal static IPEndPoint EndPoint(string host, int port, AddressFamily family)
    {
        if (host == "*")
            host = family == AddressFamily.InterNetworkV6 ? "::" : "0.0.0.0";
        if (host == "localhost")
            host = family == AddressFamily.InterNetworkV6 ? "::1" : "127.0.0.1";
        if (!IPAddress.TryParse(host, out var ip))
            ip = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == family)
                ?? throw new SocketException((int)SocketError.HostNotFound);
        return new IPEndPoint(ip, port);
    }

    /// <summary>Microseconds for <see cref="Socket.Poll(int, SelectMode)"/>: negative waits without limit.</summary>
    internal static int PollTime(double timeout) => timeout < 0 ? -1 : (int)Math.Min(timeout * 1_000_000, int.MaxValue);
}

/// <summary>The error texts Lua socket programs compare against.</summary>
internal static class SocketErrors
{
    public static string Text(SocketError e) => e switch
    {
        SocketError.TimedOut or SocketError.WouldBlock => "timeout",
        SocketError.ConnectionRefused => "connection refused",
        SocketError.ConnectionReset or SocketError.Shutdown or SocketError.NotConnected or SocketError.ConnectionAborted => "closed",
        SocketError.AddressAlreadyInUse => "address already in use",
        SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "host not found",
        SocketError.IsConnected => "already connected",
        SocketError.AccessDenied => "permission denied",
        SocketError.AddressNotAvailable => "address not available",
        _ => e.ToString(),
    };

    /// <summary>The text for a failure of a socket operation; null for an exception that is no such failure.</summary>
    public static string? Of(Exception e) => e switch
    {
        SocketException s => Text(s.SocketErrorCode),
        ObjectDisposedException => "closed",
        _ => null,
    };
}
