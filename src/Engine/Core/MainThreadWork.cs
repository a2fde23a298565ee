namespace QuartzHaven.Engine;

/// <summary>
/// Work that any thread may ask the main thread to run, such as handing over what a worker has queued. An ask
/// posts the work unless it is already waiting, so a burst of asks costs one run. An ask that comes while the
/// work runs posts it again, so nothing queued before an ask is left behind.
/// </summary>
public sealed class MainThreadWork(Action work)
{
    private static readonly SendOrPostCallback run = static s => ((MainThreadWork)s!).Run();

    private int posted;

    /// <summary>Any thread: has the work run on <paramref name="queue"/>'s thread after this call.</summary>
    public void Ask(MainThreadQueue queue)
    {
        if (Interlocked.Exchange(ref posted, 1) == 0)
            queue.Post(run, this);
    }

    private void Run()
    {
        // A full fence, not a plain store. A plain store may still wait in this core's write buffer while the work
        // already reads the worker's queue: the worker then adds an item, still sees the flag set, does not post,
        // and the item waits until some later ask, for ever if it was the last one.
        Interlocked.Exchange(ref posted, 0);
        work();
    }
}
