using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>The desktop's iOS bridge: the UDID is made from the stable device id; the chosen icon is kept in "sandbox_app_icon".</summary>
public sealed class DesktopIosBridge : IIosBridge
{
    public const string IconSetting = "sandbox_app_icon";

    public string GetDevUDID() => DeviceIdentity.Id.ToUpperInvariant().PadLeft(24, '0');

    public bool SupportsAlternateIcons() => true;

    public string AlternateIconName() => Settings.GetString(IconSetting, "");

    public void SetAlternateIconName(string iconName)
    {
        if (string.IsNullOrEmpty(iconName))
            Settings.DeleteKey(IconSetting);
        else
            Settings.SetString(IconSetting, iconName);
    }
}
