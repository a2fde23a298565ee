using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The facade over the platform's services. Each subject lives in its own file; the logic sits in small
/// classes behind it, and the services themselves behind the interfaces of the services layer.
/// </summary>
public sealed partial class SDKManager : MonoSingleton<SDKManager>
{
    /// <summary>The store channel from the application identifier: "android" gives "Test", then "huawei", then "amazon"; otherwise "Test".</summary>
    public string GetChannelName()
    {
        var id = Application.Identifier;
        if (id.Contains("android", StringComparison.Ordinal))
            return "Test";
        if (id.Contains("huawei", StringComparison.Ordinal))
            return "Huawei";
        if (id.Contains("amazon", StringComparison.Ordinal))
            return "Amazon";
        return "Test";
    }
}
