using System.Diagnostics;

namespace QuartzHaven.Engine;

/// <summary>The source of time for one engine: real time, or a manual clock that tests step.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Seconds { get; }

    /// <summary>The wall-clock time in UTC that goes with <see cref="Seconds"/>.</summary>
    DateTime UtcNow { get; }
}

public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Seconds => watch.Elapsed.TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;
}

public sealed class ManualClock : IClock
{
    private readonly DateTime startUtc;

    public ManualClock(DateTime? startUtc = null) =>
        this.startUtc = startUtc ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public double Seconds { get; private set; }

    public DateTime UtcNow => startUtc.AddTicks((long)(Seconds * TimeSpan.TicksPerSecond));

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "a clock never goes back");
        Seconds += seconds;
    }
}

/// <summary>Wall-clock dates for the running engine; the one place that reads the machine's time zone.</summary>
public static class Clock
{
    public static DateTime UtcNow => Runtime.Current.Clock.UtcNow;

    public static DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZoneInfo.Local);

    public static long UnixSeconds => (long)Math.Round((UtcNow - DateTime.UnixEpoch).TotalSeconds);
}
