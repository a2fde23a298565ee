using QuartzHaven.Engine;

namespace Vorn;

/// <summary>Unix-millisecond times: whole milliseconds since 1 January 1970, 00:00.</summary>
public static class DateTimeUtilities
{
    private static readonly DateTime Epoch = DateTime.UnixEpoch;

    /// <summary>Whole milliseconds from the epoch, rounded toward zero; a time before the epoch is refused.</summary>
    public static long DateTimeToUnixMs(DateTime dateTime)
    {
        if (dateTime < Epoch)
            throw new ArgumentOutOfRangeException(nameof(dateTime), "DateTime value may not be before the epoch");
        return (dateTime.Ticks - Epoch.Ticks) / TimeSpan.TicksPerMillisecond;
    }

    public static DateTime UnixMsToDateTime(long unixMs) => Epoch.AddMilliseconds(unixMs);

    public static long CurrentUnixMs() => DateTimeToUnixMs(Clock.UtcNow);
}
