namespace QuartzHaven.Scripting.Tests;

/// <summary>Forces garbage collections on another thread while a test runs, as the faults it hunts need.</summary>
public sealed class CollectorThread : IDisposable
{
    private readonly Thread thread;
    private volatile bool stop;

    public CollectorThread()
    {
        thread = new Thread(() =>
        {
            // Bounded, so a test that forgets to stop it cannot keep the process busy for long.
            var until = Environment.TickCount64 + 120_000;
            while (!stop && Environment.TickCount64 < until)
            {
                GC.Collect();
                Collections++;
                Thread.Sleep(1);
            }
        })
        { IsBackground = true, Name = "test collector" };
        thread.Start();
    }

    public int Collections { get; private set; }

    public void Dispose()
    {
        stop = true;
        thread.Join();
    }
}
