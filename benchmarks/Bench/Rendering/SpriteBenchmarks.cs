using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace QuartzHaven.Bench;

/// <summary>
/// Frame time of moving images at 1280x720 under software GL: scene objects stepped by the engine and drawn by
/// the desktop renderer, beside the reference program drawing the same scene. Each operation is one presented frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WindowConfig))]
public class SpriteBenchmarks
{
    private const int FramesPerCall = 5;
    private LoveReference? love;
    private EngineSprites? engine;

    public static IEnumerable<SpriteScene> Scenes => [new(500, 64), new(5000, 64), new(20000, 4)];

    [ParamsSource(nameof(Scenes))]
    public SpriteScene Scene { get; set; } = new(500, 64);

    [GlobalSetup(Target = nameof(Reference))]
    public void StartReference() => love = new LoveReference(Scene);

    [GlobalSetup(Target = nameof(Engine))]
    public void StartEngine() => engine = new EngineSprites(Scene);

    [GlobalCleanup]
    public void Stop()
    {
        love?.Dispose();
        engine?.Dispose();
        love = null;
        engine = null;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerCall)]
    public void Reference() => love!.Frames(FramesPerCall);

    [Benchmark(OperationsPerInvoke = FramesPerCall)]
    public void Engine() => engine!.Frames(FramesPerCall);
}

/// <summary>In the benchmark's own process, which holds the window, with few but long iterations.</summary>
public sealed class WindowConfig : ManualConfig
{
    public WindowConfig() =>
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(10));
}
