using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace QuartzHaven.Bench.Game;

/// <summary>
/// Frame times of the starter game at 1280x720, in the lobby and while spinning: headless, where a frame is
/// the engine's step (scripts, layout and the draw list) against 2 ms; and in a window under software GL, where
/// it is the step, the drawing and the swap, against 16 ms. Each operation is one frame. The clicks that keep
/// the reels going are made outside the timed part; the frames of a big win's popup count as spinning.
/// </summary>
[Config(typeof(GameFrameConfig))]
public class GameFrameBenchmarks
{
    public const int Frames = 1800;
    private GameServer? server;
    private StarterGame? game;
    private List<double> samples = new();
    private List<(double Step, double Render, double Swap, int Batches, long Allocated)> split = new();

    [GlobalSetup(Target = nameof(LobbyEngineWork))]
    public void StartLobby() => Start(nameof(LobbyEngineWork), inWindow: false, inSlot: false);

    [GlobalSetup(Target = nameof(SpinningEngineWork))]
    public void StartSlot() => Start(nameof(SpinningEngineWork), inWindow: false, inSlot: true);

    [GlobalSetup(Target = nameof(LobbyWholeFrame))]
    public void StartLobbyInWindow() => Start(nameof(LobbyWholeFrame), inWindow: true, inSlot: false);

    [GlobalSetup(Target = nameof(SpinningWholeFrame))]
    public void StartSlotInWindow() => Start(nameof(SpinningWholeFrame), inWindow: true, inSlot: true);

    private void Start(string name, bool inWindow, bool inSlot)
    {
        server = new GameServer();
        game = new StarterGame(server, inWindow);
        game.ToLobby();
        if (inSlot)
            game.ToSlot();
        samples = new List<double>(Frames * 2);
        split = new(Frames * 2);
        FrameTimes.Record(name, samples, Frames);
    }

    [GlobalCleanup]
    public void Stop()
    {
        PrintSplit();
        var errors = game?.Errors.ToArray() ?? [];
        game?.Dispose();
        server?.Dispose();
        game = null;
        server = null;
        if (errors.Length > 0)
            Console.WriteLine("// the game reported errors:\n//   " + string.Join("\n//   ", errors));
    }

    /// <summary>Keeps the reels turning: a new spin as soon as the last has settled and no popup is open.</summary>
    private void Spin()
    {
        if (!game!.Busy && !game.PopupOpen)
            game.Press("Spin");
    }

    private void Keep(double milliseconds)
    {
        samples.Add(milliseconds);
        var (step, render, swap, batches) = game!.LastSplit;
        split.Add((step, render, swap, batches, game.LastAllocated));
    }

    /// <summary>Prints the medians of the frame's parts, so a missed budget shows where to look.</summary>
    private void PrintSplit()
    {
        if (split.Count == 0)
            return;
        var counted = split.Skip(Math.Max(0, split.Count - Frames)).ToArray();
        static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted[sorted.Length / 2];
        }
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"// frame parts, medians: step {Median(counted.Select(s => s.Step)):0.000} ms, GL calls {Median(counted.Select(s => s.Render)):0.000} ms, swap {Median(counted.Select(s => s.Swap)):0.000} ms; {Median(counted.Select(s => (double)s.Batches))} batches; step allocation {counted.Average(s => (double)s.Allocated):0} B a frame on average, {counted.Count(s => s.Allocated > 0)} of {counted.Length} frames allocating"));
    }

    [Benchmark, Budget(2)]
    public void LobbyEngineWork() => Keep(game!.Frame());

    [Benchmark, Budget(2)]
    public void SpinningEngineWork()
    {
        Spin();
        Keep(game!.Frame());
    }

    [Benchmark, Budget(16)]
    public void LobbyWholeFrame() => Keep(game!.Frame());

    [Benchmark, Budget(16)]
    public void SpinningWholeFrame()
    {
        Spin();
        Keep(game!.Frame());
    }
}

/// <summary>One frame per iteration, none dropped as an outlier, no collection forced between frames.</summary>
public sealed class GameFrameConfig : ManualConfig
{
    public GameFrameConfig()
    {
        AddJob(MonitoredJob.Of(warmups: 120, iterations: GameFrameBenchmarks.Frames)
            .WithInvocationCount(1).WithUnrollFactor(1).WithGcForce(false).WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
        AddColumn(FrameTimes.Columns);
    }
}
