/*
 * Picks the address and socket family for a connection by splitting the tagged string that GetIPv6
 * builds.
 */
using System.Net.Sockets;

namespace QuartzHaven;

/// <summary>Address-family choice for the connection set-up. Every address is treated as IPv4.</summary>
public static class IPv6SupportMidleware
{
    public static void getIPType(string serverIp, string serverPorts, out string newServerIp, out AddressFamily mIPType)
    {
        // Assigned before the try, so both outputs keep these defaults if the split throws.
        mIPType = AddressFamily.InterNetwork;
        newServerIp = serverIp;
        try
        {
            var parts = GetIPv6(serverIp, serverPorts).Split("&&");
            if (parts.Length >= 2 && parts[1] == "ipv6")
            {
                newServerIp = parts[0];
                mIPType = AddressFamily.InterNetworkV6;
            }
        }
        catch (Exception e)
        {
            Logger.LogError("getIPType err : " + e.Message + "\n" + e.StackTrace);
        }
    }

    private static string GetIPv6(string host, string port) => host + "&&ipv4";
}
