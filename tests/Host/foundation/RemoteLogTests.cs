/*
 * Tests the delivery of remote log records over real HTTP on the loopback address. HostEngine
 * switches the logger to test mode, so each test sets server_logger_testmode back to 0 and points
 * server_logger_url at its own listener before it logs. LoopbackCollector receives the posts on
 * background threads while the test steps frames, which drive the sending, until the expected
 * bodies or flags appear. The tests cover retries, dropped records, the full-queue notice and the
 * watchdog.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven.Host.Tests;

/// <summary>A log collector on a loopback port that records every posted body and answers a chosen status.</summary>
public sealed class LoopbackCollector : IDisposable
{
    private readonly HttpListener listener;
    /// <summary>
    /// Serve adds to this list on a background thread while the test reads it, so every access
    /// holds the lock on the list.
    /// </summary>
    private readonly List<string> bodies = new();

    public LoopbackCollector()
    {
        // A listener whose start failed is closed, so each try takes a new one on another port.
        for (var attempt = 0; ; attempt++)
        {
            // The upper bound is exclusive, so ports run from 20000 to 59999. The filter lets
            // attempts 0 to 19 fail quietly, and a failure of the 21st try reaches the test.
            Port = Random.Shared.Next(20000, 60000);
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                candidate.Start();
                listener = candidate;
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
            }
        }
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    /// <summary>
    /// Read anew for each request, so a test can change the answer while the collector runs.
    /// </summary>
    public int Status { get; set; } = 200;

    public string Url => $"http://127.0.0.1:{Port}/send_qh_log";

    /// <summary>
    /// Returns a copy, so a test can go through it while further posts arrive.
    /// </summary>
    public List<string> Bodies
    {
        get
        {
            lock (bodies)
                return bodies.ToList();
        }
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Closing the listener ends this wait with one of the two exceptions below, which
                // is how Dispose stops the loop.
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            // The body is stored before the answer goes out, so a body seen in Bodies does not yet
            // mean that the logger has had its answer.
            lock (bodies)
                bodies.Add(body);
            context.Response.StatusCode = Status;
            context.Response.Close();
        }
    }

    public void Dispose() => listener.Close();
}

public sealed class RemoteLogTests
{
    private static void StepUntil(HostEngine host, Func<bool> done) => host.StepUntil(done);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_launch_record_reaches_the_collector_and_its_delivery_flushes_the_breadcrumbs(int bestHttpMode)
    {
        using var collector = new LoopbackCollector();
        using var host = new HostEngine();
        Settings.SetInt("server_logger_testmode", 0);
        Settings.SetInt("server_logger_best_http_mode", bestHttpMode);
        Settings.SetString("server_logger_url", collector.Url);
        Settings.SetString("StartCheckGengxin", "from the run before");
        var log = LoggerHelper.Instance;
        log.LogAppLaunchToSplunk();
        // This comes after the launch record was made, so the record still carries the value of
        // the run before. The new value waits under its _tmp key and reaches the plain key on
        // delivery.
        log.SetBranchStateIndex("StartCheckGengxin", "this run");
        // Waits for the flag and not for the body, because the breadcrumbs move only once the
        // answer has been handled.
        StepUntil(host, () => ServerLogger.hasSendAppLaunch);

        using var envelope = JsonDocument.Parse(collector.Bodies.Single());
        Assert.Equal("dr_client", envelope.RootElement.GetProperty("sourcetype").GetString());
        Assert.Equal(0, envelope.RootElement.GetProperty("mode").GetInt32());
        var msg = envelope.RootElement.GetProperty("msg");
        Assert.Equal("AppLaunch", msg.GetProperty("state").GetString());
        Assert.Equal("from the run before", msg.GetProperty("StartCheckGengxin").GetString());
        Assert.Equal("GooglePlay", msg.GetProperty("platform_name").GetString());
        Assert.Equal("0", msg.GetProperty("install_flag").GetString());
        Assert.Equal("this run", log.GetStateIndex("StartCheckGengxin", false));
    }

    [Fact]
    public void Three_failed_engine_attempts_drop_the_record_and_the_next_goes_out()
    {
        using var collector = new LoopbackCollector { Status = 500 };
        using var host = new HostEngine();
        Settings.SetInt("server_logger_testmode", 0);
        Settings.SetString("server_logger_url", collector.Url);
        var log = LoggerHelper.Instance;
        log.LogToSplunk("1", "2", "first", "", false);
        // Three posts are the whole allowance of one record. The final count of "first" proves
        // there was no fourth, and the arrival of "second" that the failure does not block the
        // queue.
        StepUntil(host, () => collector.Bodies.Count >= 3);
        collector.Status = 200;
        log.LogToSplunk("1", "2", "second", "", false);
        StepUntil(host, () => collector.Bodies.Any(b => b.Contains("second")));
        Assert.Equal(3, collector.Bodies.Count(b => b.Contains("first")));
    }

    [Fact]
    public void A_full_queue_is_reported_once_while_the_collector_fails_and_again_once_it_has_answered()
    {
        using var collector = new LoopbackCollector { Status = 500 };
        using var host = new HostEngine();
        Settings.SetInt("server_logger_testmode", 0);
        Settings.SetString("server_logger_url", collector.Url);
        var log = LoggerHelper.Instance;
        int Reports() => host.Sink.Texts.Count(t => t.StartsWith("remote log: ", StringComparison.Ordinal));
        void Log(int n)
        {
            for (var i = 0; i < n; i++)
                log.LogToSplunk("1", "2", "record", "", false);
        }

        // One in flight, a full queue behind it, and one more.
        Log(ServerLogger.MaxQueuedRecords + 2);
        Assert.Equal(1, Reports());
        // The record in flight is dropped after its attempts, which frees a slot; the collector has still not answered.
        StepUntil(host, () => collector.Bodies.Count >= 4);
        Log(2);
        Assert.Equal(1, Reports());

        collector.Status = 200;
        var before = collector.Bodies.Count;
        // Accepted records free slots, so four new ones are logged to overflow the queue again. As
        // the collector has answered in between, this overflow is reported anew.
        StepUntil(host, () => collector.Bodies.Count >= before + 3);
        Log(4);
        Assert.Equal(2, Reports());
    }

    [Fact]
    public void A_late_answer_to_an_attempt_the_watchdog_ended_does_not_count()
    {
        // Port 0 lets the system choose a free port. The listener never accepts or answers, so the
        // request stays open.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            using var host = new HostEngine();
            Settings.SetInt("server_logger_testmode", 0);
            Settings.SetString("server_logger_url", $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/send_qh_log");
            LoggerHelper.Instance.LogAppLaunchToSplunk();
            // Game time passes the 10 s watchdog long before the request's own time-out.
            host.Runtime.StepFrames(40, 1.0 / 3);
            // Plays the late answer to attempt 1. The watchdog has already ended that attempt, so
            // even a successful outcome must leave the launch record undelivered.
            ServerLogger.EngineOutcome(1, delivered: true);
            Assert.False(ServerLogger.hasSendAppLaunch);
        }
        finally
        {
            silent.Stop();
        }
    }
}
