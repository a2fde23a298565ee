/*
 * Checks the device rating, the quality presets and the number tween on a text component.
 * SystemInfo and QualitySettings are static, so a test first sets the values it depends on instead
 * of counting on what ran before. The tween alone is driven by engine steps.
 */
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven.Host.Tests.UI;

public sealed class QualityAndAudioTests : IDisposable
{
    private readonly HostEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The first three rows differ in system memory alone: 3000 rates Low, 6144 Mid and 8192 High.
    /// Vendor 0x8086, four cores or 1999 of graphics memory give Low even when the other figures
    /// are large.
    /// </summary>
    [Theory]
    [InlineData(0x10DE, 6, 6144, 6144, DevicePerformanceLevel.Mid)]
    [InlineData(0x10DE, 6, 6144, 8192, DevicePerformanceLevel.High)]
    [InlineData(0x10DE, 6, 6144, 3000, DevicePerformanceLevel.Low)]
    [InlineData(0x8086, 16, 16000, 32000, DevicePerformanceLevel.Low)]
    [InlineData(0x10DE, 4, 16000, 32000, DevicePerformanceLevel.Low)]
    [InlineData(0x10DE, 8, 1999, 8000, DevicePerformanceLevel.Low)]
    [InlineData(0x10DE, 8, 3000, 4000, DevicePerformanceLevel.Mid)]
    public void DeviceIsRatedByVendorCoresAndMemory(int vendor, int cores, int graphics, int system, DevicePerformanceLevel expected)
    {
        // SetDevice takes the core count last, unlike the data rows.
        SystemInfo.SetDevice(vendor, graphics, system, cores);
        Assert.Equal(expected, QualitySettingUtils.GetDevicePerformanceLevel());
    }

    [Fact]
    public void PresetsSetTheirSwitchesAndOnlyLowLowersTheTextureLimit()
    {
        // High and Mid leave this limit alone, so it is cleared first. Low has to run last because
        // it leaves 1 behind.
        QualitySettingUtils.SetMasterTextureLimit(0);
        QualitySettingUtils.SetQualitySettings(QualityLevel.High);
        Assert.Equal((4, 8, true, ShadowQuality.All, 2, 0), (QualitySettings.pixelLightCount, QualitySettings.antiAliasing,
            QualitySettings.softParticles, QualitySettings.shadows, QualitySettings.vSyncCount, QualitySettings.masterTextureLimit));
        QualitySettingUtils.SetQualitySettings(QualityLevel.Mid);
        Assert.Equal((2, ShadowQuality.HardOnly, 0), (QualitySettings.antiAliasing, QualitySettings.shadows, QualitySettings.masterTextureLimit));
        QualitySettingUtils.SetQualitySettings(QualityLevel.Low);
        Assert.Equal((2, 0, false, 0, 1), (QualitySettings.pixelLightCount, QualitySettings.antiAliasing,
            QualitySettings.realtimeReflectionProbes, QualitySettings.vSyncCount, QualitySettings.masterTextureLimit));

        // This device rates High, which picks the third argument.
        SystemInfo.SetDevice(0x10DE, 8000, 9000, 8);
        QualitySettingUtils.ModifySettingsBasedOnPerformance(0, 1, 2);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void NumberTweenEndsOnTheTargetWithAPercentSign()
    {
        var text = new SceneObject("n").AddComponent<Text>();
        text.text = "10%";
        text.DOValue(75, 1);
        // Twelve steps make 1.2 seconds, past the one second of the tween.
        for (var i = 0; i < 12; i++)
            engine.Runtime.Step(0.1);
        Assert.Equal("75%", text.text);
    }
}
