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
    /// <summary>A TCP socket of "inet4", "inet6" or, for anything else, the family its first address has.</summary>
    public static LuaTcp tcp(string family) => new(Family(family));

    public static LuaUdp udp(string family) => new(Family(family));

    private static AddressFamily Family(string name) => name switch
    {
        "inet4" => AddressFamily.InterNetwork,
        "inet6" => AddressFamily.InterNetworkV6,
        _ => AddressFamily.Unspecified,
    };

    /// <summary>Seconds since the epoch, with a fraction.</summary>
    public static double gettime()
    {
        var now = Runtime.TryGetCurrent(out var runtime) ? runtime.Clock.UtcNow : DateTime.UtcNow;
        return (now - DateTime.UnixEpoch).TotalSeconds;
    }

    public static void sleep(double seconds)
    {
        // Not a number waits no more than a negative time does.
        if (!(seconds > 0))
            return;
        using var never = new ManualResetEventSlim(false);
        never.Wait(TimeSpan.FromSeconds(Math.Min(seconds, int.MaxValue / 1000.0)));
    }

    public static string gethostname() => Dns.GetHostName();

    /// <summary>The addresses of a host name (or the address itself), first the one a connection would use.</summary>
    public static List<string>? toip(string name, out string? error) =>
        SocketAddresses.Lookup(name, out error)?.Select(a => a.ToString()).ToList();

    /// <summary>Family ("inet" or "inet6") and address of each address a name has, in the order of <see cref="toip"/>.</summary>
    public static List<string>? getaddrinfo(string name, out List<string>? families, out string? error)
    {
        var found = SocketAddresses.Lookup(name, out error);
        families = found?.Select(a => SocketAddresses.FamilyName(a.AddressFamily)).ToList();
        return found?.Select(a => a.ToString()).ToList();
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
        }
        catch (ArgumentException)
        {
            error = "host not found";
        }
        return null;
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
}
