using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Scripting.Modules;

/// <summary>A UDP socket for scripts; like <see cref="LuaTcp"/>, failures are error texts.</summary>
internal sealed class LuaUdp(AddressFamily family) : LuaSocket(new Socket(family, SocketType.Dgram, ProtocolType.Udp))
{
    private readonly byte[] datagram = new byte[65536];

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
        if (!s.Poll(SocketCore.PollTime(Timeout), SelectMode.SelectWrite))
            return "timeout";
        s.Send(data);
        return null;
    });

    public string? sendto(byte[] data, string host, int port) => Try(s =>
    {
        if (!s.Poll(SocketCore.PollTime(Timeout), SelectMode.SelectWrite))
            return "timeout";
        s.SendTo(data, SocketCore.EndPoint(host, port, s.AddressFamily));
        return null;
    });

    public byte[]? receive(int size, out string? error) => receivefrom(size, out error, out _, out _);

    public byte[]? receivefrom(int size, out string? error, out string? host, out int port)
    {
        IPEndPoint? sender = null;
        var got = WhenReadable(s =>
        {
            EndPoint from = new IPEndPoint(s.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
            var n = s.ReceiveFrom(datagram, 0, Math.Clamp(size <= 0 ? datagram.Length : size, 1, datagram.Length), SocketFlags.None, ref from);
            sender = (IPEndPoint)from;
            return datagram.AsSpan(0, n).ToArray();
        }, out error);
        host = sender?.Address.ToString();
        port = sender?.Port ?? 0;
        return got;
    }
}
