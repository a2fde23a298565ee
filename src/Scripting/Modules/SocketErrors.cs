using System.Net.Sockets;
using System.Text;

namespace QuartzHaven.Scripting.Modules;

/// <summary>
/// The error texts Lua socket programs compare against. Scripts test these strings, so a failure never reaches
/// them as a framework message.
/// </summary>
internal static class SocketErrors
{
    public const string Closed = "closed";
    public const string Timeout = "timeout";

    public static string Text(SocketError e) => e switch
    {
        SocketError.TimedOut or SocketError.WouldBlock or SocketError.InProgress => Timeout,
        SocketError.ConnectionRefused => "connection refused",
        SocketError.ConnectionReset or SocketError.Shutdown or SocketError.NotConnected or SocketError.ConnectionAborted
            or SocketError.OperationAborted or SocketError.Disconnecting => Closed,
        SocketError.AddressAlreadyInUse => "address already in use",
        SocketError.HostNotFound or SocketError.NoData => "host not found",
        SocketError.TryAgain => "temporary failure in name resolution",
        SocketError.IsConnected => "already connected",
        SocketError.AccessDenied => "permission denied",
        SocketError.AddressNotAvailable => "address not available",
        SocketError.AddressFamilyNotSupported => "ai_family not supported",
        SocketError.NetworkUnreachable => "network is unreachable",
        SocketError.HostUnreachable => "host is unreachable",
        SocketError.DestinationAddressRequired => "destination address required",
        SocketError.MessageSize => "message too long",
        SocketError.InvalidArgument => "invalid argument",
        _ => Words(e.ToString()),
    };

    /// <summary>The text for a failure of a socket operation; null for an exception that is no such failure.</summary>
    public static string? Of(Exception e) => e switch
    {
        SocketException s => Text(s.SocketErrorCode),
        ObjectDisposedException => Closed,
        _ => null,
    };

    /// <summary>"NetworkDown" reads "network down", in the lower-case style of the texts above.</summary>
    private static string Words(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        foreach (var c in name)
        {
            if (char.IsUpper(c) && text.Length > 0)
                text.Append(' ');
            text.Append(char.ToLowerInvariant(c));
        }
        return text.ToString();
    }
}
