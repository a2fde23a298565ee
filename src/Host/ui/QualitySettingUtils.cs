/*
 * Turns four hardware figures into a low, mid or high rating and uses it to choose rendering
 * settings. The rating reaches the engine by one of two paths. The overload with three arguments
 * maps it to a quality index supplied by the caller, while the one without arguments casts it to
 * QualityLevel and writes individual settings through SetQualitySettings and Apply. Nothing is
 * cached, so each call rates the device again.
 */
using QuartzHaven;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>Rates the device and applies the rendering quality presets.</summary>
public static class QualitySettingUtils
{
    private const int IntelVendorId = 0x8086;

    public static void SetMasterTextureLimit(int level) => QualitySettings.masterTextureLimit = level;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges) => QualitySettings.SetQualityLevel(index, applyExpensiveChanges);

    public static DevicePerformanceLevel GetDevicePerformanceLevel() =>
        Rate(SystemInfo.GraphicsDeviceVendorId, SystemInfo.ProcessorCount, SystemInfo.GraphicsMemorySize, SystemInfo.SystemMemorySize);

    /// <summary>Integrated graphics or few cores rate low; otherwise graphics and system memory (MB) decide.</summary>
    internal static DevicePerformanceLevel Rate(int vendorId, int processors, int graphicsMb, int systemMb)
    {
        // Tested before memory, so a machine with 4 processors rates Low even with 8000 MB of
        // graphics memory.
        if (vendorId == IntelVendorId || processors <= 4)
            return DevicePerformanceLevel.Low;
        // With ample graphics memory, system memory alone decides: 8000 MB gives High, 6000 gives
        // Mid and 3000 gives Low.
        if (graphicsMb >= 6000)
            return systemMb >= 8000 ? DevicePerformanceLevel.High : systemMb >= 4000 ? DevicePerformanceLevel.Mid : DevicePerformanceLevel.Low;
        // Below 6000 MB of graphics memory High is out of reach; 2000 graphics with 4000 system is
        // just enough for Mid.
        return graphicsMb < 2000 || systemMb < 4000 ? DevicePerformanceLevel.Low : DevicePerformanceLevel.Mid;
    }

    public static void ModifySettingsBasedOnPerformance(int lowQuality, int midQuality, int highQuality)
    {
        var index = GetDevicePerformanceLevel() switch
        {
            DevicePerformanceLevel.High => highQuality,
            DevicePerformanceLevel.Mid => midQuality,
            _ => lowQuality,
        };
        QualitySettings.SetQualityLevel(index, true);
    }

    /// <summary>
    /// The cast goes by number, not name, so both enums must keep matching values for the same
    /// level.
    /// </summary>
    public static void ModifySettingsBasedOnPerformance() => SetQualitySettings((QualityLevel)GetDevicePerformanceLevel());

    public static void SetQualitySettings(QualityLevel qualityLevel)
    {
        switch (qualityLevel)
        {
            case QualityLevel.High:
                Apply(4, 8, true, true, true, ShadowQuality.All, 2);
                break;
            case QualityLevel.Mid:
                Apply(4, 2, false, true, true, ShadowQuality.HardOnly, 2);
                break;
            case QualityLevel.Low:
                Apply(2, 0, false, false, false, ShadowQuality.Disable, 0);
                QualitySettings.masterTextureLimit = 1;
                break;
        }
    }

    private static void Apply(int lights, int antiAliasing, bool softParticles, bool reflections, bool billboards, ShadowQuality shadows, int vSync)
    {
        QualitySettings.pixelLightCount = lights;
        QualitySettings.antiAliasing = antiAliasing;
        QualitySettings.softParticles = softParticles;
        QualitySettings.realtimeReflectionProbes = reflections;
        QualitySettings.billboardsFaceCameraPosition = billboards;
        QualitySettings.shadows = shadows;
        QualitySettings.vSyncCount = vSync;
    }
}
