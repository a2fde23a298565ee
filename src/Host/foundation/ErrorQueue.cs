using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The queue of error texts that the logger hands on one per frame. It belongs to the running engine rather
/// than to the logger's scene object, so that a worker thread can report before the logger exists without
/// creating anything. It is bounded: past <see cref="Capacity"/> the newest texts are dropped, and that is said once
/// until the queue has drained.
/// </summary>
public sealed class ErrorQueue
{
    public const int Capacity = 2000;

    private static readonly EngineSlot<ErrorQueue> current = new(() => new ErrorQueue());

    private readonly Queue<string?> queue = new();
    private bool overflowReported;

    public static ErrorQueue Current => current.Value;

    public int Count
    {
        get
        {
            lock (queue)
                return queue.Count;
        }
    }

    public void Enqueue(string? text)
    {
        bool report;
        lock (queue)
        {
            if (queue.Count < Capacity)
            {
                queue.Enqueue(text);
                return;
            }
            report = !overflowReported;
            overflowReported = true;
        }
        // Written straight to the sink: through the log hook it would only feed the full queue.
        if (report && Runtime.TryGetCurrent(out var runtime))
            runtime.LogSink.Write(LogKind.Error, $"error queue full at {Capacity} messages; newer errors are dropped until it drains");
    }

    public bool TryDequeue(out string? text)
    {
        lock (queue)
        {
            var taken = queue.TryDequeue(out text);
            // The slot one removal frees is no relief while errors keep coming faster than one a frame.
            if (queue.Count == 0)
                overflowReported = false;
            return taken;
        }
    }

    public void Clear()
    {
        lock (queue)
        {
            queue.Clear();
            overflowReported = false;
        }
    }
}
