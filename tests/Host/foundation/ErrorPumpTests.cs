/*
 * Follows an error message from Logger or the engine's Log into ErrorQueue and out to the handler
 * registered with LoggerHelper.Instance. Each frame takes one message from the queue, so a test
 * logs first, steps as many frames as it expects messages and only then looks at what the handler
 * saw. The log sink receives the text separately. The last test measures what ordinary frames
 * allocate.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class ErrorPumpTests
{
    [Fact]
    public void Errors_leave_the_queue_one_per_frame_in_order()
    {
        using var host = new HostEngine();
        var seen = new List<string>();
        LoggerHelper.Instance.RegisterCustomerLoggerError(seen.Add);
        Logger.LogError("a");
        Logger.LogError("b {0}", 1);
        // Without arguments the text must pass through unformatted, since string.Format would
        // throw on these braces.
        Logger.LogError("{not a format}");
        host.Frames();
        Assert.Equal(["a"], seen);
        host.Frames(2);
        Assert.Equal(["a", "b 1", "{not a format}"], seen);
    }

    [Fact]
    public void Engine_errors_enter_the_queue_with_their_stack_and_warnings_do_not()
    {
        using var host = new HostEngine();
        var seen = new List<string>();
        LoggerHelper.Instance.RegisterCustomerLoggerError(seen.Add);
        Log.Warning("careful");
        Log.Exception(new InvalidOperationException("broken"));
        Logger.Assert(true, "never");
        Logger.Assert(false, "m");
        // Four frames are more than the two expected messages need, so a warning or a passed
        // assertion that had wrongly been queued would show up too.
        host.Frames(4);
        Assert.Equal(2, seen.Count);
        Assert.StartsWith("InvalidOperationException: broken \n", seen[0]);
        Assert.Equal("Assert failed! Message:\nm", seen[1]);
    }

    [Fact]
    public void Host_errors_reach_the_log_sink_and_engine_errors_are_not_written_twice()
    {
        using var host = new HostEngine();
        Logger.LogError("download failed from {0}", "http://127.0.0.1:9/a");
        Log.Error("engine said no");
        host.Frames(3);
        // Single fails on a second copy. An engine error is already in the sink when it is queued,
        // so delivering it must not write it again.
        Assert.Single(host.Sink.Texts, t => t == "download failed from http://127.0.0.1:9/a");
        Assert.Single(host.Sink.Texts, t => t.Contains("engine said no", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_handler_loses_only_its_message_and_a_null_handler_restores_the_remote_log()
    {
        using var host = new HostEngine();
        var seen = new List<string>();
        LoggerHelper.Instance.RegisterCustomerLoggerError(m =>
        {
            if (m == "bad")
                throw new InvalidOperationException("handler");
            seen.Add(m);
        });
        Logger.LogError("bad");
        Logger.LogError("good");
        // The exception thrown for "bad" must stay inside its frame; that message is gone, and the
        // second frame delivers "good".
        host.Frames(2);
        Assert.Equal(["good"], seen);
        LoggerHelper.Instance.RegisterCustomerLoggerError(null);
        Logger.LogError("later");
        host.Frames();
        Assert.Equal(["good"], seen);
    }

    [Fact]
    public void A_worker_thread_reports_without_creating_the_logger_and_the_queue_is_bounded_and_says_so_once_per_flood()
    {
        using var host = new HostEngine();
        var runtime = host.Runtime;
        var worker = new Thread(() =>
        {
            // Ten messages more than the queue holds: the count stops at Capacity, the surplus is
            // dropped and a single notice goes to the sink.
            for (var i = 0; i < ErrorQueue.Capacity + 10; i++)
                Logger.LogError("from worker " + i);
        });
        worker.Start();
        worker.Join();
        // Logging from a worker must not create the LoggerHelper scene object. It comes into being
        // when the test thread reads Instance below, and the messages wait in the queue until
        // then.
        Assert.Null(SceneObject.Find("LoggerHelper"));
        Assert.Equal(ErrorQueue.Capacity, ErrorQueue.Current.Count);
        Assert.Single(host.Sink.Texts, t => t.Contains("error queue full"));
        var seen = new List<string>();
        LoggerHelper.Instance.RegisterCustomerLoggerError(seen.Add);
        host.Frames();
        Assert.Equal(["from worker 0"], seen);

        // Still flooded: the slot the pump freed is taken at once, and the drops go on unannounced.
        Logger.LogError("refills the slot");
        Logger.LogError("dropped");
        Assert.Single(host.Sink.Texts, t => t.Contains("error queue full"));
        // Once drained, a new flood is news.
        while (ErrorQueue.Current.TryDequeue(out _))
        {
        }
        // The loop runs to Capacity inclusive, so it logs one message more than fits, the smallest
        // flood that can cause a notice.
        for (var i = 0; i <= ErrorQueue.Capacity; i++)
            Logger.LogError("second flood " + i);
        Assert.Equal(2, host.Sink.Texts.Count(t => t.Contains("error queue full")));
    }

    [Fact]
    public void The_network_state_refresh_every_thirty_frames_allocates_nothing()
    {
        using var host = new HostEngine();
        LoggerHelper.Instance.Startup();
        Settings.Save();
        // Startup, the save and 40 frames come before the first reading so that one-time work is
        // not counted. The 120 measured frames then span several refreshes. The counter covers
        // this thread alone, so allocations on other threads do not show.
        host.Frames(40);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(GameUtility.GetNetworkReachabilityState(), LoggerHelper.Instance.CurNetState);
    }
}
