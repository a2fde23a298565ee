using System.Diagnostics;

namespace QuartzHaven.Desktop;

/// <summary>
/// Holds the frame loop to a target rate on the wall clock. A frame that runs late moves the schedule
/// instead of making the next frames hurry to catch up.
/// </summary>
internal sealed class FramePacer : IDisposable
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly ManualResetEventSlim never = new();
    private double next;

    /// <summary>Waits until the next frame is due at <paramref name="framesPerSecond"/>; 0 or less does not wait.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            next = watch.Elapsed.TotalSeconds;
            return;
        }
        var period = 1.0 / framesPerSecond;
        next += period;
        var now = watch.Elapsed.TotalSeconds;
        if (next < now - period)
            next = now;
        // Sleep through most of the wait; the timer's granularity is about a millisecond, so spin the rest.
        var coarse = (int)((next - now) * 1000) - 1;
        if (coarse > 0)
            never.Wait(coarse);
        var spin = new SpinWait();
        while (watch.Elapsed.TotalSeconds < next)
            spin.SpinOnce(-1);
    }

    public void Dispose() => never.Dispose();
}
