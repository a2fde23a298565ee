/*
 * Orders three performance levels by number, so they can be compared.
 */
namespace QuartzHaven;

public enum DevicePerformanceLevel
{
    Low = 0,
    Mid = 1,
    High = 2,
}
