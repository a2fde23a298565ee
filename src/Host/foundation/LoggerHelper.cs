using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The logger component: the error pump that hands one queued error per frame to the scripts' handler or to the
/// remote log, the network-state text, the launch breadcrumbs and timings, and the remote record builder.
/// Each subject lives in its own file.
/// </summary>
public sealed partial class LoggerHelper : MonoSingleton<LoggerHelper>
{
    /// <summary>Queues a text from any thread; on the main thread it also brings the logger into being.</summary>
    internal static void Report(string? text)
    {
        // The queue feeds the scripts' handler and the remote log; the log sink is where a person sees it.
        if (Runtime.TryGetCurrent(out var current))
            current.LogSink.Write(LogKind.Error, text ?? "");
        else
            Console.Error.WriteLine(text);
        Forward(text);
    }

    /// <summary>Queues a text already written to the log sink, such as an engine error.</summary>
    internal static void Forward(string? text)
    {
        if (Runtime.TryGetCurrent(out var runtime) && runtime.IsMainThread)
        {
            Instance.LogToCustomer(text ?? "");
            return;
        }
        ErrorQueue.Current.Enqueue(text);
    }

    protected override void Init()
    {
        InitErrors();
        InitRecords();
    }

    public override void Dispose() => errorMsgQueue.Clear();

    protected override void OnDestroy() => DisposeErrors();

    protected override void OnUpdate()
    {
        RefreshNetState();
        PumpOneError();
    }
}
