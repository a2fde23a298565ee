using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Scripting.Modules;

/// <summary>
/// The socket options scripts set and read by name. A flag travels as 1 or 0; "linger" carries its time in
/// <c>extra</c>; the multicast interface and group options take addresses. Which names a kind of socket takes is
/// the Lua half's to check.
/// </summary>
internal static class SocketOptions
{
    public static void Set(Socket s, string name, double value, double extra)
    {
        var on = value != 0;
        var number = (int)value;
        switch (name)
        {
            case "keepalive": s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, on); break;
            case "reuseaddr": SetReuse(s, address: true, on); break;
            case "reuseport": SetReuse(s, address: false, on); break;
            case "linger": s.LingerState = new LingerOption(on, LingerSeconds(extra)); break;
            case "tcp-nodelay": s.NoDelay = on; break;
            case "tcp-keepidle": s.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime, number); break;
            case "tcp-keepintvl": s.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval, number); break;
            case "tcp-keepcnt": s.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveRetryCount, number); break;
            case "ipv6-v6only": s.SetSocketOption(SocketOptionLevel.IPv6, SocketOptionName.IPv6Only, on); break;
            case "broadcast": s.EnableBroadcast = on; break;
            case "dontroute": s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.DontRoute, on); break;
            case "ip-multicast-ttl": s.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastTimeToLive, number); break;
            case "ip-multicast-loop": s.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastLoopback, on); break;
            default: throw new SocketException((int)SocketError.ProtocolOption);
        }
    }

    // The system keeps the linger time in 16 bits; a time it cannot hold is refused as the system refuses a value.
    private static int LingerSeconds(double seconds) =>
        seconds is >= 0 and <= ushort.MaxValue ? (int)seconds : throw new SocketException((int)SocketError.InvalidArgument);

    public static double Get(Socket s, string name, out double extra)
    {
        extra = 0;
        switch (name)
        {
            case "linger":
                var linger = s.LingerState ?? new LingerOption(false, 0);
                extra = linger.LingerTime;
                return linger.Enabled ? 1 : 0;
            case "tcp-nodelay": return s.NoDelay ? 1 : 0;
            case "broadcast": return s.EnableBroadcast ? 1 : 0;
            case "reuseaddr": return GetReuse(s, address: true);
            case "reuseport": return GetReuse(s, address: false);
        }
        var (level, option) = name switch
        {
            "keepalive" => (SocketOptionLevel.Socket, SocketOptionName.KeepAlive),
            "tcp-keepidle" => (SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime),
            "tcp-keepintvl" => (SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval),
            "tcp-keepcnt" => (SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveRetryCount),
            "ipv6-v6only" => (SocketOptionLevel.IPv6, SocketOptionName.IPv6Only),
            "dontroute" => (SocketOptionLevel.Socket, SocketOptionName.DontRoute),
            "ip-multicast-ttl" => (SocketOptionLevel.IP, SocketOptionName.MulticastTimeToLive),
            "ip-multicast-loop" => (SocketOptionLevel.IP, SocketOptionName.MulticastLoopback),
            _ => throw new SocketException((int)SocketError.ProtocolOption),
        };
        return Convert.ToDouble(s.GetSocketOption(level, option), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Joins or leaves the group <paramref name="address"/> on the interface <paramref name="local"/>, or sends multicast from the interface <paramref name="address"/>.</summary>
    public static void SetAddress(Socket s, string name, IPAddress address, IPAddress local)
    {
        switch (name)
        {
            case "ip-add-membership": s.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.AddMembership, new MulticastOption(address, local)); break;
            case "ip-drop-membership": s.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.DropMembership, new MulticastOption(address, local)); break;
            case "ip-multicast-if": s.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastInterface, address.GetAddressBytes()); break;
            default: throw new SocketException((int)SocketError.ProtocolOption);
        }
    }

    public static IPAddress GetAddress(Socket s, string name)
    {
        if (name != "ip-multicast-if")
            throw new SocketException((int)SocketError.ProtocolOption);
        var address = new byte[4];
        s.GetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastInterface, address);
        return new IPAddress(address);
    }

    // The framework's address-reuse option also sets port reuse on Unix, which lets a second server listen on a
    // port that is taken and split the connections with the first. The plain system options keep the two apart.
    private static (int Level, int Address, int Port)? RawReuse =>
        OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? (1, 2, 15)
        : OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() ? (0xffff, 4, 0x200)
        : null;

    private static void SetReuse(Socket s, bool address, bool on)
    {
        if (RawReuse is { } raw)
            s.SetRawSocketOption(raw.Level, address ? raw.Address : raw.Port, BitConverter.GetBytes(on ? 1 : 0));
        else if (address)
            s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, on);
        else
            throw new SocketException((int)SocketError.ProtocolOption);
    }

    private static double GetReuse(Socket s, bool address)
    {
        if (RawReuse is not { } raw)
            return address && s.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress) is 1 ? 1 : 0;
        Span<byte> value = stackalloc byte[4];
        s.GetRawSocketOption(raw.Level, address ? raw.Address : raw.Port, value);
        return BitConverter.ToInt32(value) != 0 ? 1 : 0;
    }
}
