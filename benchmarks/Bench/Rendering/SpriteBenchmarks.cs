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
        if (engine != null)
            PrintInterleavedRatio(engine);
        love?.Dispose();
        engine?.Dispose();
        love = null;
        engine = null;
    }

    /// <summary>
    /// The two sides above run one after the other, minutes apart, and on a shared machine the load changes in
    /// between, so their ratio drifts by a tenth or more. Short turns of each, side by side, see the same load;
    /// the median of their ratios is the figure to compare with the target.
    /// </summary>
    private void PrintInterleavedRatio(EngineSprites ours)
    {
        const int turns = 30, framesPerTurn = 10;
        using var reference = new LoveReference(Scene);
        ours.Frames(framesPerTurn);
        reference.Frames(framesPerTurn);
        var ratios = new double[turns];
        var watch = new System.Diagnostics.Stopwatch();
        for (var i = 0; i < turns; i++)
        {
            watch.Restart();
            ours.Frames(framesPerTurn);
            var own = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            reference.Frames(framesPerTurn);
            ratios[i] = own / watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(ratios);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"// {Scene}: engine against the reference in alternating turns, median ratio {ratios[turns / 2]:F3} (from {ratios[0]:F3} to {ratios[^1]:F3})"));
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
