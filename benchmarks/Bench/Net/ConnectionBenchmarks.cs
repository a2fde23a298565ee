using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven.Bench.Net;

/// <summary>
/// Frames received and delivered per second, and bytes allocated per frame, on each connection kind beside a
/// bare socket reader that cuts the same stream itself. Payloads of one repeating size come from the pool, so
/// both connections should allocate nothing per frame once warm.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ConnectionBenchmarks.Settings))]
public class ConnectionBenchmarks
{
    /// <summary>Few, long operations: each one waits on real sockets and, for the threaded connection, its cycle.</summary>
    private sealed class Settings : ManualConfig
    {
        public Settings() => AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1)
            .WithWarmupCount(2).WithIterationCount(8).WithToolchain(InProcessEmitToolchain.Instance));
    }

    // Fewer frames per operation than the array pool keeps, so a warm pool serves every payload.
    private const int FrameCount = 400;
    private const int PayloadSize = 64;

    private Runtime runtime = null!;
    private TcpListener listener = null!;
    private byte[] blob = null!;
    private Socket bareClient = null!, bareServer = null!;
    private Socket threadedServer = null!, callbackServer = null!;
    private readonly byte[] bareBuffer = new byte[65536];
    private int delivered;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions());
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        blob = new byte[FrameCount * (PayloadSize + 4)];
        for (var i = 0; i < FrameCount; i++)
            BinaryPrimitives.WriteInt32BigEndian(blob.AsSpan(i * (PayloadSize + 4)), PayloadSize);

        bareClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        bareClient.Connect(IPAddress.Loopback, port);
        bareServer = listener.AcceptSocket();

        var manager = NetworkManager.Instance;
        var threaded = manager.CreateConnection(1024, 65536);
        threaded.ReceivePkgHandle = _ => delivered++;
        threaded.SetHostPort("127.0.0.1", port);
        threaded.Connect();
        threadedServer = listener.AcceptSocket();

        var callback = manager.CreateWNet(1024, 65536);
        callback.ReceivePkgHandle = _ => delivered++;
        // Thousands of frames pass per operation; the silent spells between them must not reach the time-out.
        callback.SetTickParam(int.MaxValue, 3);
        callback.SetHostPort("127.0.0.1", port);
        callback.Connect();
        callbackServer = listener.AcceptSocket();
        while (!threaded.IsConnect())
            runtime.Step(1.0 / 60);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FrameCount)]
    public int BareSocketReader()
    {
        bareServer.Send(blob);
        var frames = 0;
        var held = 0;
        while (frames < FrameCount)
        {
            held += bareClient.Receive(bareBuffer, held, bareBuffer.Length - held, SocketFlags.None);
            var offset = 0;
            while (held - offset >= 4)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(bareBuffer.AsSpan(offset));
                if (length > held - offset - 4)
                    break;
                frames++;
                offset += 4 + length;
            }
            Buffer.BlockCopy(bareBuffer, offset, bareBuffer, 0, held - offset);
            held -= offset;
        }
        return frames;
    }

    [Benchmark(OperationsPerInvoke = FrameCount)]
    public int ThreadedConnection() => Deliver(threadedServer);

    [Benchmark(OperationsPerInvoke = FrameCount)]
    public int CallbackConnection() => Deliver(callbackServer);

    private int Deliver(Socket server)
    {
        delivered = 0;
        server.Send(blob);
        // Frames run on the manual clock; between them the thread yields so the socket side can work.
        while (delivered < FrameCount)
        {
            runtime.Step(1.0 / 60);
            Thread.Yield();
        }
        return delivered;
    }

    /// <summary>
    /// The allocation column measures one operation shortly after warm-up, and counts the whole process: the
    /// runtime's own start-up work (tiered compilation, new pool threads) lands in it now and then, on either
    /// connection. This counts many operations once the process has settled, so what remains is the connection's.
    /// </summary>
    private void PrintSteadyAllocation(string name, Socket server)
    {
        const int operations = 200;
        for (var i = 0; i < 50; i++)
            Deliver(server);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < operations; i++)
            Deliver(server);
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.WriteLine($"// steady allocation of {name}: {allocated} B over {operations * FrameCount} frames");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PrintSteadyAllocation(nameof(CallbackConnection), callbackServer);
        NetworkManager.Instance.Dispose();
        bareClient.Dispose();
        bareServer.Dispose();
        threadedServer.Dispose();
        callbackServer.Dispose();
        listener.Stop();
        runtime.Dispose();
    }
}
