/*
 * Preset numbers that a DevicePerformanceLevel is cast to by value.
 */
namespace QuartzHaven;

public enum QualityLevel
{
    Low = 0,
    Mid = 1,
    High = 2,
}
