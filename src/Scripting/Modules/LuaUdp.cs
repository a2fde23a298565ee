using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Scripting.Modules;

/// <summary>A UDP socket for scripts; like <see cref="LuaTcp"/>, failures are error texts.</summary>
internal sealed class LuaUdp
{
    private readonly byte[] datagram = new byte[65536];
    private double timeout = -1;

    public LuaUdp(AddressFamily family) => Socket = new Socket(family, SocketType.Dgram, ProtocolType.Udp);

    public Socket? Socket { get; private set; }

    public void settimeout(double seconds) => timeout = seconds;

    public string? setsockname(string host, int port) => Try(s =>
    {
        s.Bind(SocketCore.EndPoint(host, port, s.AddressFamily));
        return null;
    });

    public string? setpeername(string host, int port) => Try(s =>
    {
        s.Connect(SocketCore.EndPoint(host, port, s.AddressFamily));
        return null;
    });

    public string? send(byte[] data) => Try(s =>
    {
        if (!s.Poll(SocketCore.PollTime(timeout), SelectMode.SelectWrite))
            return "timeout";
        s.Send(data);
        return null;
    });

    public string? sendto(byte[] data, string host, int port) => Try(s =>
    {
        if (!s.Poll(SocketCore.PollTime(timeout), SelectMode.SelectWrite))
            return "timeout";
        s.SendTo(data, SocketCore.EndPoint(host, port, s.AddressFamily));
        return null;
    });

    public byte[]? receive(int size, out string? error) => receivefrom(size, out error, out _, out _);

    public byte[]? receivefrom(int size, out string? error, out string? host, out int port)
    {
        host = null;
        port = 0;
        error = null;
        if (Socket is not { } s)
        {
            error = "closed";
            return null;
        }
        try
        {
            if (!s.Poll(SocketCore.PollTime(timeout), SelectMode.SelectRead))
            {
                error = "timeout";
                return null;
            }
            EndPoint from = new IPEndPoint(s.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
            var n = s.ReceiveFrom(datagram, 0, Math.Clamp(size <= 0 ? datagram.Length : size, 1, datagram.Length), SocketFlags.None, ref from);
            var ip = (IPEndPoint)from;
            host = ip.Address.ToString();
            port = ip.Port;
            return datagram.AsSpan(0, n).ToArray();
        }
        catch (SocketException e)
        {
            error = SocketErrors.Text(e.SocketErrorCode);
            return null;
        }
        catch (ObjectDisposedException)
        {
            error = "closed";
            return null;
        }
    }

    public string? getsockname(out int port)
    {
        port = 0;
        if (Socket?.LocalEndPoint is not IPEndPoint ip)
            return null;
        port = ip.Port;
        return ip.Address.ToString();
    }

    public void close()
    {
        Socket?.Dispose();
        Socket = null;
    }

    private string? Try(Func<Socket, string?> action)
    {
        if (Socket is not { } s)
            return "closed";
        try
        {
            return action(s);
        }
        catch (SocketException e)
        {
            return SocketErrors.Text(e.SocketErrorCode);
        }
        catch (ObjectDisposedException)
        {
            return "closed";
        }
    }
}
