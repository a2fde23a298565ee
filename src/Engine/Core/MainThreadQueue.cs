namespace QuartzHaven.Engine;

/// <summary>
/// The one way other threads reach the main thread: work posted here runs at the start of the next frame.
/// Installed as the main thread's synchronisation context, so an awaited task resumes on the main thread.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    private readonly object gate = new();
    private List<(SendOrPostCallback Callback, object? State)> pending = new();
    private List<(SendOrPostCallback Callback, object? State)> running = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate)
            pending.Add((d, state));
    }

    public void Post(Action action) => Post(static s => ((Action)s!).Invoke(), action);

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("the main thread is never waited for; post the work instead");

    public override SynchronizationContext CreateCopy() => this;

    public int Count
    {
        get
        {
            lock (gate)
                return pending.Count;
        }
    }

    /// <summary>Runs what was posted before this call; work posted while it runs waits for the next frame.</summary>
    internal void Drain()
    {
        lock (gate)
        {
            if (pending.Count == 0)
                return;
            (pending, running) = (running, pending);
        }
        foreach (var (callback, state) in running)
        {
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        running.Clear();
    }
}
