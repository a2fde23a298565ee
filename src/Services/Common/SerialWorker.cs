using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// Runs answers on pool threads one after another, in the order given. A stand-in service raises its events
/// through one of these: separate pool tasks could overtake each other, and a real SDK's events never do.
/// </summary>
public sealed class SerialWorker
{
    private readonly object gate = new();
    private Task last = Task.CompletedTask;

    public void Run(Action answer)
    {
        var runtime = Runtime.Current;
        lock (gate)
        {
            last = last.ContinueWith(_ =>
            {
                try
                {
                    answer();
                }
                catch (Exception e)
                {
                    runtime.MainThread.Post(() => Log.Exception(e));
                }
            }, TaskScheduler.Default);
        }
    }
}
