using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven;

/// <summary>The iOS bridge for the device UDID and alternate app icons; elsewhere it answers "", false and "".</summary>
public class UdidSupportMiddleWare
{
    public UdidSupportMiddleWare()
    {
    }

    private static IIosBridge? Bridge => Application.Platform == DevicePlatform.IPhonePlayer ? ServiceRegistry.Ios : null;

    public static string GetDevUDID() => Bridge?.GetDevUDID() ?? "";

    public static bool SupportsAlternateIcons() => Bridge?.SupportsAlternateIcons() ?? false;

    public static string AlternateIconName() => Bridge?.AlternateIconName() ?? "";

    public static void SetAlternateIconName(string iconName) => Bridge?.SetAlternateIconName(iconName);
}
