using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Scripting.Modules;

/// <summary>
/// What the TCP and UDP sockets for scripts have in common: the system socket (made once the address family is
/// known), the two timeouts, the byte counts, and the rule that a failure comes back as an error text instead of
/// an exception. The system socket never blocks: every wait is a poll bounded by the timeouts.
/// </summary>
internal abstract partial class LuaSocket
{
    private long born = Stopwatch.GetTimestamp();
    private long started;
    private int steps;
    private double block = -1;
    private double total = -1;

    protected LuaSocket(Socket? socket, AddressFamily family)
    {
        Family = family;
        if (socket != null)
            Adopt(socket);
    }

    public Socket? Socket { get; private set; }

    protected AddressFamily Family { get; private set; }

    protected bool IsClosed { get; private set; }

    protected double Received { get; set; }

    protected double Sent { get; set; }

    protected abstract Socket Create(AddressFamily family);

    /// <summary>
    /// Sets the block timeout, or with <paramref name="whole"/> the total one. Alone, either bounds the whole call
    /// from its start, as scripts written for the usual library expect; together, the block one bounds each wait.
    /// </summary>
    public void settimeout(double seconds, bool whole)
    {
        if (whole)
            total = seconds;
        else
            block = seconds;
    }

    public double gettimeout(out double whole)
    {
        whole = total;
        return block;
    }

    public string? getsockname(out int port) => EndPointOf(static s => s.LocalEndPoint, out port);

    public string getfamily() => Family == AddressFamily.InterNetworkV6 ? "inet6" : "inet4";

    public long getfd() => Socket?.Handle.ToInt64() ?? -1;

    /// <summary>
    /// Puts the socket on another system handle; -1 lets the current one go without closing it, since whoever
    /// asked for it now owns it.
    /// </summary>
    public string? setfd(long fd)
    {
        if (Socket is { } old && old.Handle.ToInt64() == fd)
            return null;
        Socket?.SafeHandle.SetHandleAsInvalid();
        Socket = null;
        if (fd < 0)
            return null;
        try
        {
            Take(new IntPtr(fd));
            return null;
        }
        catch (Exception e) when (SocketErrors.Of(e) is { } text)
        {
            return text;
        }
    }

    /// <summary>Gives the system socket a new framework object, which starts from the state the system reports.</summary>
    protected void Renew()
    {
        var s = Socket!;
        var handle = s.Handle;
        s.SafeHandle.SetHandleAsInvalid();
        Take(handle);
    }

    private void Take(IntPtr handle) => Adopt(new Socket(new SafeSocketHandle(handle, ownsHandle: true)));

    public double getstats(out double sent, out double age)
    {
        sent = Sent;
        age = Stopwatch.GetElapsedTime(born).TotalSeconds;
        return Received;
    }

    public void setstats(double received, double sent, double age)
    {
        Received = received;
        Sent = sent;
        born = Stopwatch.GetTimestamp() - (long)(age * Stopwatch.Frequency);
    }

    public void close()
    {
        Socket?.Dispose();
        Socket = null;
        IsClosed = true;
    }

    /// <summary>The address and port of one of the socket's ends; null when it has none.</summary>
    protected string? EndPointOf(Func<Socket, EndPoint?> end, out int port)
    {
        port = 0;
        EndPoint? endPoint;
        try
        {
            endPoint = Socket is { } s ? end(s) : null;
        }
        catch (Exception e) when (SocketErrors.Of(e) != null)
        {
            return null;
        }
        if (endPoint is not IPEndPoint ip)
            return null;
        port = ip.Port;
        return ip.Address.ToString();
    }

    /// <summary>The end point for an address, making the system socket of its family if there is none yet.</summary>
    protected IPEndPoint? Target(string host, int port, out string? error)
    {
        error = null;
        if (IsClosed)
        {
            error = SocketErrors.Closed;
            return null;
        }
        var endPoint = SocketAddresses.Resolve(host, port, Socket == null ? AddressFamily.Unspecified : Family, out error);
        if (endPoint == null || Socket != null)
            return endPoint;
        // "*" and "localhost" have no family of their own; a socket of unknown family takes IPv4 for them.
        try
        {
            Open(endPoint.AddressFamily);
        }
        catch (Exception e) when (SocketErrors.Of(e) is { } text)
        {
            error = text;
            return null;
        }
        return endPoint;
    }

    /// <summary>Runs <paramref name="action"/> on the socket with the end point of an address, or returns why there is none.</summary>
    protected string? At(string host, int port, Func<Socket, IPEndPoint, string?> action) =>
        Target(host, port, out var error) is { } endPoint ? Try(s => action(s, endPoint)) : error;

    protected Socket Open(AddressFamily family)
    {
        Adopt(Create(family));
        foreach (var set in earlyOptions)
            set(Socket!);
        earlyOptions.Clear();
        return Socket!;
    }

    /// <summary>The system socket an operation waits on when none is made yet; none, and the call reports "closed".</summary>
    protected virtual Socket? OpenToWait() => null;

    private void Adopt(Socket socket)
    {
        socket.Blocking = false;
        Socket = socket;
        Family = socket.AddressFamily;
    }

    /// <summary>Starts the clock of a call.</summary>
    protected void Begin()
    {
        started = Stopwatch.GetTimestamp();
        steps = 0;
    }

    /// <summary>Seconds the call has left, or -1 when nothing bounds it.</summary>
    private double Left()
    {
        var limit = total >= 0 ? total : block;
        return limit >= 0 ? Math.Max(0, limit - Stopwatch.GetElapsedTime(started).TotalSeconds) : -1;
    }

    protected bool TimeUp() => Left() == 0;

    /// <summary>Waits until the socket is ready for <paramref name="mode"/> or the timeouts run out; false when they did.</summary>
    protected bool Wait(Socket s, SelectMode mode)
    {
        var limit = Left();
        if (total >= 0 && block >= 0)
            limit = Math.Min(limit, block);
        if (limit == 0)
            return false;
        return Ready(s, mode, limit < 0 ? -1 : (int)Math.Min(Math.Ceiling(limit * 1_000_000), int.MaxValue));
    }

    /// <summary>Whether the socket is ready for <paramref name="mode"/> within the time given (-1: no limit).</summary>
    protected virtual bool Ready(Socket s, SelectMode mode, int microseconds) => s.Poll(microseconds, mode);

    /// <summary>Runs <paramref name="action"/> on the open socket; returns its error text, or the failure's.</summary>
    protected string? Try(Func<Socket, string?> action)
    {
        if (Socket is not { } s)
            return SocketErrors.Closed;
        try
        {
            return action(s);
        }
        catch (Exception e) when (SocketErrors.Of(e) is { } text)
        {
            return text;
        }
    }

    /// <summary>Readies the system socket for an operation that waits for <paramref name="mode"/>.</summary>
    protected virtual void Prepare(Socket s, SelectMode mode)
    {
    }

    // A socket that is readable with no bytes waiting holds only its peer's close or a failure. Taking that
    // after the time is up costs no wait and brings no data, and it lets a read that already has everything
    // end as it would have with time to spare: without it a non-blocking "*a" could never succeed.
    private static bool EndWaiting(Socket s, SelectMode mode) =>
        mode == SelectMode.SelectRead && s.Poll(0, SelectMode.SelectRead) && s.Available == 0;

    /// <summary>
    /// Runs <paramref name="operation"/> until it does not have to wait, waiting between tries as the timeouts
    /// allow; a closed socket, the timeout or a failure give the default value and their error text.
    /// </summary>
    protected T? Retry<T>(SelectMode mode, Func<Socket, T> operation, out string? error)
    {
        error = null;
        if (IsClosed)
        {
            error = SocketErrors.Closed;
            return default;
        }
        try
        {
            if ((Socket ?? OpenToWait()) is not { } s)
            {
                error = SocketErrors.Closed;
                return default;
            }
            Prepare(s, mode);
            while (true)
            {
                // The first step of a call always goes ahead; a later one only in time, so a peer that keeps
                // sending cannot hold a call past its timeout. Asking first keeps a script's steady non-blocking
                // poll from paying for a thrown failure each time.
                if ((steps > 0 && TimeUp() && !EndWaiting(s, mode)) || (!Ready(s, mode, 0) && !Wait(s, mode)))
                {
                    error = SocketErrors.Timeout;
                    return default;
                }
                try
                {
                    var result = operation(s);
                    steps++;
                    return result;
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock)
                {
                    // Ready and then not after all: wait again.
                }
            }
        }
        catch (Exception e) when (SocketErrors.Of(e) is { } text)
        {
            error = text;
        }
        return default;
    }
}
