using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Scripting.Modules;

/// <summary>A UDP socket for scripts; like <see cref="LuaTcp"/>, failures are error texts.</summary>
internal sealed class LuaUdp(AddressFamily family)
    : LuaSocket(family == AddressFamily.Unspecified ? null : Make(family), family)
{
    // The largest datagram there is, so a longer one than asked for is cut to size here and not refused.
    private readonly byte[] datagram = new byte[65536];
    private readonly List<Socket> readable = new(1);
    private readonly List<Socket> failed = new(1);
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
        // The system drops the peer of a datagram socket "connected" to no address. The framework's object
        // then refuses any later connect, so the same system socket goes on in a new one.
        s.Connect(NoAddress.Instance);
        peer = null;
        Renew();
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

    // A datagram socket may receive before it has an address; it then takes the default family.
    protected override Socket? OpenToWait() => Open(AddressFamily.InterNetwork);

    // A connected socket learns that its peer's port is closed as a pending error, which a wait for data alone
    // would not see; the receive then reports it.
    protected override bool Ready(Socket s, SelectMode mode, int microseconds)
    {
        if (peer == null || mode != SelectMode.SelectRead)
            return base.Ready(s, mode, microseconds);
        readable.Clear();
        readable.Add(s);
        failed.Clear();
        failed.Add(s);
        Socket.Select(readable, null, failed, microseconds);
        return readable.Count > 0 || failed.Count > 0;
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

    /// <summary>The address of no family, which a datagram socket is connected to in order to drop its peer.</summary>
    private sealed class NoAddress : EndPoint
    {
        public static readonly NoAddress Instance = new();

        public override AddressFamily AddressFamily => AddressFamily.Unspecified;

        public override SocketAddress Serialize() => new(AddressFamily.Unspecified, 16);
    }
}
