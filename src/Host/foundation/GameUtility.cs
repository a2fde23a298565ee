using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Static helpers that the host and the scripts share: bundle file-name rules, paths and listings, safe file
/// operations that log and report false or null, CRC-32 checks and a few device helpers. Each subject lives
/// in its own file.
/// </summary>
public static partial class GameUtility
{
    /// <summary>"Wifi" on a local network, "Cellular" on the carrier's, "NoNet" otherwise; the failure's text if the query fails.</summary>
    public static string GetNetworkReachabilityState()
    {
        try
        {
            return Application.InternetReachability switch
            {
                NetworkReachability.ReachableViaLocalAreaNetwork => "Wifi",
                NetworkReachability.ReachableViaCarrierDataNetwork => "Cellular",
                _ => "NoNet",
            };
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }
}
