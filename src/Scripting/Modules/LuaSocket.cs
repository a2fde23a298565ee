using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Scripting.Modules;

/// <summary>
/// What the TCP and UDP sockets for scripts have in common: the socket itself, its timeout, and the rule that a
/// failure comes back as an error text instead of an exception.
/// </summary>
internal abstract class LuaSocket(Socket socket)
{
    public Socket? Socket { get; private set; } = socket;

    /// <summary>Seconds an operation may wait; negative waits without limit.</summary>
    protected double Timeout { get; private set; } = -1;

    public void settimeout(double seconds) => Timeout = seconds;

    public string? getsockname(out int port) => Address(Socket?.LocalEndPoint, out port);

    public void close()
    {
        Socket?.Dispose();
        Socket = null;
    }

    protected static string? Address(EndPoint? endPoint, out int port)
    {
        port = 0;
        if (endPoint is not IPEndPoint ip)
            return null;
        port = ip.Port;
        return ip.Address.ToString();
    }

    /// <summary>Runs <paramref name="action"/> on the open socket; returns its error text, or the failure's.</summary>
    protected string? Try(Func<Socket, string?> action)
    {
        if (Socket is not { } s)
            return "closed";
        try
        {
            return action(s);
        }
        catch (Exception e) when (SocketErrors.Of(e) is { } text)
        {
            return text;
        }
    }

    /// <summary>
    /// Waits at most the timeout for the open socket to have something to read, then runs <paramref name="read"/>.
    /// A closed socket, the timeout or a failure give the default value and their error text.
    /// </summary>
    protected T? WhenReadable<T>(Func<Socket, T> read, out string? error)
    {
        error = null;
        if (Socket is not { } s)
        {
            error = "closed";
            return default;
        }
        try
        {
            if (s.Poll(SocketCore.PollTime(Timeout), SelectMode.SelectRead))
                return read(s);
            error = "timeout";
        }
        catch (Exception e) when (SocketErrors.Of(e) is { } text)
        {
            error = text;
        }
        return default;
    }
}
