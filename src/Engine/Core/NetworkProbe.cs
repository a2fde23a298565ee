using System.Net.NetworkInformation;

namespace QuartzHaven.Engine;

/// <summary>Reachability from the machine's interfaces: any working non-loopback interface counts as a local network.</summary>
/// <remarks>
/// Listing the interfaces reads the system's interface files and allocates tens of kilobytes, and the host asks
/// every half second; so the answer is kept until the system reports an address or availability change.
/// </remarks>
internal static class NetworkProbe
{
    private static int stale = 1;
    private static int known = (int)NetworkReachability.NotReachable;
    private static readonly bool watched = Watch();

    public static NetworkReachability Current()
    {
        if (!watched)
            return Query();
        // Cleared before the query, so a change that arrives during it makes the next call ask again.
        if (Interlocked.Exchange(ref stale, 0) == 1)
            Volatile.Write(ref known, (int)Query());
        return (NetworkReachability)Volatile.Read(ref known);
    }

    private static bool Watch()
    {
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => Volatile.Write(ref stale, 1);
            NetworkChange.NetworkAvailabilityChanged += (_, _) => Volatile.Write(ref stale, 1);
            return true;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException or System.Net.Sockets.SocketException)
        {
            // Without change notices every call asks the system again.
            return false;
        }
    }

    private static NetworkReachability Query()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            {
                return nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                    ? NetworkReachability.ReachableViaCarrierDataNetwork
                    : NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        return NetworkReachability.NotReachable;
    }
}
