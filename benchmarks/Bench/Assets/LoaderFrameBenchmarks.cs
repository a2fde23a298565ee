using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using kiln;

namespace QuartzHaven.Bench;

/// <summary>
/// The loader's cost in a steady frame while it holds many loaded assets, beside the least a frame could do
/// with them: one look at each held request's count. Both should grow linearly and allocate nothing.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(LoaderConfig))]
public class LoaderFrameBenchmarks
{
    private HeldAssets? held;

    [Params(100, 1_000, 10_000)]
    public int Held { get; set; }

    [GlobalSetup]
    public void Start() => held = new HeldAssets(Held);

    [GlobalCleanup]
    public void Stop()
    {
        held?.Dispose();
        held = null;
    }

    [Benchmark(Baseline = true)]
    public int LookAtEachRequest()
    {
        var referenced = 0;
        foreach (AssetRequest request in held!.Requests)
        {
            if (request.refCount > 0)
                referenced++;
        }
        return referenced;
    }

    [Benchmark]
    public void LoaderFrame() => held!.Frames(1);
}

/// <summary>In process: the engine and its temporary content live in the benchmark's own process.</summary>
public sealed class LoaderConfig : ManualConfig
{
    public LoaderConfig() =>
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(10));
}
