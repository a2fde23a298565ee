using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Scripting.Modules;

/// <summary>Turns the host names and addresses scripts pass into end points, reporting failure as an error text.</summary>
internal static class SocketAddresses
{
    /// <summary>
    /// The end point for <paramref name="host"/> and <paramref name="port"/>: "*" is any address, a literal is
    /// itself, a name its first address of <paramref name="family"/> (of any family when unspecified).
    /// </summary>
    public static IPEndPoint? Resolve(string host, int port, AddressFamily family, out string? error)
    {
        error = null;
        var v6 = family == AddressFamily.InterNetworkV6;
        if (host is "*" or "")
            return new IPEndPoint(v6 ? IPAddress.IPv6Any : IPAddress.Any, port);
        if (host == "localhost")
            return new IPEndPoint(v6 ? IPAddress.IPv6Loopback : IPAddress.Loopback, port);
        if (IPAddress.TryParse(host, out var literal))
        {
            if (family == AddressFamily.Unspecified || literal.AddressFamily == family)
                return new IPEndPoint(literal, port);
            error = "host not found";
            return null;
        }
        var found = Lookup(host, out error);
        var first = found?.FirstOrDefault(a => family == AddressFamily.Unspecified || a.AddressFamily == family);
        if (first == null)
        {
            error ??= "host not found";
            return null;
        }
        return new IPEndPoint(first, port);
    }

    /// <summary>Every address of a name or literal address, IPv4 first as a connection would try them.</summary>
    public static IPAddress[]? Lookup(string host, out string? error)
    {
        error = null;
        if (host == "localhost")
            return [IPAddress.Loopback, IPAddress.IPv6Loopback];
        if (IPAddress.TryParse(host, out var literal))
            return [literal];
        try
        {
            return Dns.GetHostAddresses(host).OrderBy(a => a.AddressFamily == AddressFamily.InterNetworkV6).ToArray();
        }
        catch (SocketException e)
        {
            error = SocketErrors.Text(e.SocketErrorCode);
        }
        catch (ArgumentException)
        {
            // A name too long or malformed for the resolver is simply not found.
            error = "host not found";
        }
        return null;
    }

    /// <summary>An IPv4 address in dotted form, or "*" for any; null for anything else.</summary>
    public static IPAddress? ParseV4(string? text) =>
        text == "*" ? IPAddress.Any
        : IPAddress.TryParse(text, out var address) && address.AddressFamily == AddressFamily.InterNetwork ? address
        : null;

    public static string FamilyName(AddressFamily family) => family == AddressFamily.InterNetworkV6 ? "inet6" : "inet";
}
