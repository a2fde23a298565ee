using System.Numerics;
using GameChannel;
using QuartzHaven.Engine;

namespace QuartzHaven;

public sealed partial class SDKManager
{
    public string GetUUID() => GetAndroidID();

    /// <summary>A non-empty id is asked for once per run; an empty answer is asked for again next time.</summary>
    public string GetAndroidID()
    {
        if (androidId.Length == 0)
            androidId = AndroidSDKHelper.instance.GetAndroidId();
        return androidId;
    }

    public string GetIMEI() => AndroidSDKHelper.instance.GetIMEI();

    public string GetIOSDevUDID()
    {
        if (iosId.Length == 0)
            iosId = UdidSupportMiddleWare.GetDevUDID();
        return iosId;
    }

    public bool IsChangeAppIconSupported() => UdidSupportMiddleWare.SupportsAlternateIcons();

    public string GetAppIconName() => UdidSupportMiddleWare.AlternateIconName();

    public void SetAppIcon(string icon_name) => UdidSupportMiddleWare.SetAlternateIconName(icon_name);

    public string GetDeviceMode() => SystemInfo.DeviceModel;

    public string GetDeviceOS() => SystemInfo.OperatingSystem;

    public int GetDeviceCpuCount() => SystemInfo.ProcessorCount;

    public int GetDeviceCpuFrequency() => SystemInfo.ProcessorFrequency;

    public string GetDeviceCpuType() => SystemInfo.ProcessorType;

    public string GetGraphicsDeviceName() => SystemInfo.GraphicsDeviceName;

    public int GetDeviceTotalMemory() => SystemInfo.SystemMemorySize;

    public int GetGraphicsDeviceVendorID() => SystemInfo.GraphicsDeviceVendorId;

    public int GetGraphicsDeviceID() => SystemInfo.GraphicsDeviceId;

    /// <summary>Without a live camera the answer is (1, 1, 1), the far corner, never the origin.</summary>
    public Vector3 WorldToViewportPoint(Camera? camera, Vector3 position)
    {
        if (!EngineObject.IsAlive(camera))
            return Vector3.One;
        var screen = camera!.WorldToScreenPoint(position);
        return new Vector3(screen.X / camera.PixelWidth, screen.Y / camera.PixelHeight, position.Z - camera.Transform.Position.Z);
    }
}
