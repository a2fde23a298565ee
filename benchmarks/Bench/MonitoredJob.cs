using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace QuartzHaven.Bench;

/// <summary>
/// The job of the benchmarks whose operation is a whole run or one frame of a long-lived game: measured as it
/// comes (no pilot, no unrolling), in this process, in one launch.
/// </summary>
public static class MonitoredJob
{
    public static Job Of(int warmups, int iterations) =>
        Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1).WithWarmupCount(warmups).WithIterationCount(iterations);
}
