using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Scripting.Modules;

/// <summary>A UDP socket for scripts; like <see cref="LuaTcp"/>, failures are error texts.</summary>
internal sealed class LuaUdp(AddressFamily family)
    : LuaSocket(family == AddressFamily.Unspecified ? null : Make(family), family)
{
    // The largest datagram there is, so a longer one than asked for is cut to size here and not refused.
    private readonly byte[] datagram = new byte[65536];
    private Func<Socket, byte[]>? receiveDatagram;
    private IPEndPoint? peer;
    private IPEndPoint? lastSender;
    private int wanted;

    protected override Socket Create(AddressFamily family) => Make(family);

    private static Socket Make(AddressFamily family)
    {
        var s = new Socket(family, SocketType.Dgram, ProtocolType.Udp);
        if (family == AddressFamily.InterNetworkV6)
            s.DualMode = false;
        return s;
    }

    public string? setsockname(string host, int port) => At(host, port, static (s, endPoint) =>
    {
        s.Bind(endPoint);
        return null;
    });

    public string? setpeername(string host, int port) => At(host, port, (s, endPoint) =>
    {
        s.Connect(endPoint);
        peer = endPoint;
        return null;
    });

    /// <summary>Drops the peer, so the socket again sends anywhere and receives from anyone; with none, there is nothing to do.</summary>
    public string? unsetpeername() => peer == null ? null : Try(s =>
    {
        s.Disconnect(reuseSocket: true);
        peer = null;
        return null;
    });

    public string? getpeername(out int port)
    {
        port = peer?.Port ?? 0;
        return peer?.Address.ToString();
    }

    public string? send(byte[] data)
    {
        Begin();
        Retry(SelectMode.SelectWrite, s => s.Send(data), out var error);
        if (error == null)
            Sent += data.Length;
        return error;
    }

    public string? sendto(byte[] data, string host, int port)
    {
        if (Target(host, port, out var error) is not { } endPoint)
            return error;
        Begin();
        Retry(SelectMode.SelectWrite, s => s.SendTo(data, endPoint), out error);
        if (error == null)
            Sent += data.Length;
        return error;
    }

    public byte[]? receive(int size, out string? error) => receivefrom(size, out error, out _, out _);

    public byte[]? receivefrom(int size, out string? error, out string? host, out int port)
    {
        Begin();
        wanted = Math.Max(size, 0);
        var got = Retry(SelectMode.SelectRead, receiveDatagram ??= ReceiveDatagram, out error);
        var sender = got != null ? lastSender : null;
        if (got != null)
            Received += got.Length;
        host = sender?.Address.ToString();
        port = sender?.Port ?? 0;
        return got;
    }

    // A socket with no address yet takes any port before it waits, as the system gives one at the first send.
    protected override void Prepare(Socket s, SelectMode mode)
    {
        if (mode == SelectMode.SelectRead && s.LocalEndPoint == null)
            s.Bind(AnyOf(s));
    }

    private static IPEndPoint AnyOf(Socket s) =>
        new(s.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);

    private byte[] ReceiveDatagram(Socket s)
    {
        EndPoint from = AnyOf(s);
        var n = s.ReceiveFrom(datagram, 0, datagram.Length, SocketFlags.None, ref from);
        lastSender = (IPEndPoint)from;
        return datagram.AsSpan(0, Math.Min(n, wanted)).ToArray();
    }
}
