using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace QuartzHaven.Bench.Game;

/// <summary>
/// Memory of the headless starter game over 1,000 spins (20 operations of 50) and over 20 relaunches from the
/// settings screen (one each). After every operation the managed heap is measured after a full collection, the
/// script state's memory after a full Lua collection, and the process's resident set. The reference is the
/// figure before the first counted operation: memory that stays flat keeps an end-to-start ratio near 1 and a
/// slope near nothing.
/// </summary>
[Config(typeof(GameMemoryConfig))]
public class GameMemoryBenchmarks
{
    public const int Operations = 20;
    public const int SpinsPerOperation = 50;

    private GameServer? server;
    private StarterGame? game;
    private List<MemorySample> samples = new();

    [GlobalSetup(Target = nameof(FiftySpins))]
    public void StartSpinning()
    {
        Start(nameof(FiftySpins));
        game!.ToSlot();
        // The first spins load the sounds and the win-line art; the count starts after them.
        for (var i = 0; i < 10; i++)
            SpinOnce();
        samples.Add(MemorySample.Take(game));
    }

    [GlobalSetup(Target = nameof(Relaunch))]
    public void StartRelaunching()
    {
        Start(nameof(Relaunch));
        Relaunch();
    }

    private void Start(string name)
    {
        server = new GameServer();
        game = new StarterGame(server, inWindow: false);
        game.ToLobby();
        samples = new List<MemorySample>();
        MemoryRuns.Record(name, samples, Operations);
    }

    [GlobalCleanup]
    public void Stop()
    {
        var errors = game?.Errors.ToArray() ?? [];
        game?.Dispose();
        server?.Dispose();
        game = null;
        server = null;
        if (errors.Length > 0)
            Console.WriteLine("// the game reported errors:\n//   " + string.Join("\n//   ", errors));
    }

    /// <summary>Presses the spin button until a spin starts, then plays until it has settled and any popup it opened has closed.</summary>
    private void SpinOnce()
    {
        var g = game!;
        g.RunUntil(() =>
        {
            if (!g.Busy && !g.PopupOpen)
                g.Press("Spin");
            return g.Busy;
        }, "a spin's start", paced: false);
        g.RunUntil(() => !g.Busy && !g.PopupOpen, "a spin's end", paced: false);
    }

    [Benchmark]
    public void FiftySpins()
    {
        for (var i = 0; i < SpinsPerOperation; i++)
            SpinOnce();
        samples.Add(MemorySample.Take(game!));
    }

    /// <summary>Opens the settings from the lobby and relaunches, until the new script state shows the lobby again.</summary>
    [Benchmark]
    public void Relaunch()
    {
        var g = game!;
        var before = g.Lua;
        var asked = false;
        g.RunUntil(() =>
        {
            if (g.Lua != before)
                return true;
            if (!asked && !g.PopupOpen)
                g.Press("Settings");
            else if (!asked)
                asked = g.Press("Relaunch");
            return false;
        }, "a relaunch");
        g.ToLobby();
        samples.Add(MemorySample.Take(g));
    }
}

/// <summary>Memory at one moment: managed heap and script state after full collections, and resident set.</summary>
public readonly record struct MemorySample(long Heap, long Resident, long LuaBytes)
{
    public static MemorySample Take(StarterGame game)
    {
        var lua = game.Lua;
        if (lua is { IsClosed: false })
            lua.Collect();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(true);
        return new MemorySample(heap, Environment.WorkingSet, lua is { IsClosed: false } ? lua.MemoryKilobytes * 1024L : 0);
    }
}

/// <summary>The samples each memory benchmark kept, and the columns that print them.</summary>
public static class MemoryRuns
{
    private static readonly Dictionary<string, (List<MemorySample> Samples, int Operations)> kept = new();

    public static void Record(string benchmark, List<MemorySample> samples, int operations)
    {
        lock (kept)
            kept[benchmark] = (samples, operations);
    }

    /// <summary>The counted samples: the last operations' ones and the one just before them.</summary>
    private static MemorySample[] Counted(BenchmarkCase benchmark)
    {
        lock (kept)
        {
            if (!kept.TryGetValue(benchmark.Descriptor.WorkloadMethod.Name, out var entry) || entry.Samples.Count < 2)
                return [];
            var count = Math.Min(entry.Operations + 1, entry.Samples.Count);
            return entry.Samples.GetRange(entry.Samples.Count - count, count).ToArray();
        }
    }

    /// <summary>Least-squares growth per operation, in bytes.</summary>
    public static double Slope(IReadOnlyList<double> values)
    {
        var n = values.Count;
        double meanX = (n - 1) / 2.0, meanY = values.Average(), top = 0, bottom = 0;
        for (var i = 0; i < n; i++)
        {
            top += (i - meanX) * (values[i] - meanY);
            bottom += (i - meanX) * (i - meanX);
        }
        return bottom == 0 ? 0 : top / bottom;
    }

    public static IColumn[] Columns =>
    [
        .. Figures("Heap", "managed heap after a full collection", s => s.Heap),
        .. Figures("RSS", "resident set of the process", s => s.Resident),
        .. Figures("Lua", "script state after a full collection", s => s.LuaBytes),
    ];

    private static IEnumerable<IColumn> Figures(string name, string what, Func<MemorySample, long> pick)
    {
        yield return Column(name + " start", what + " before the first counted operation", s => Megabytes(pick(s[0])));
        yield return Column(name + " end", what + " after the last", s => Megabytes(pick(s[^1])));
        yield return Column(name + " end/start", "end over start; 1 is flat", s => (pick(s[^1]) / (double)pick(s[0])).ToString("0.000", CultureInfo.InvariantCulture));
        yield return Column(name + " slope", "least-squares growth per operation", s => Kilobytes(Slope(s.Select(x => (double)pick(x)).ToArray())));
    }

    private static SummaryColumn Column(string name, string legend, Func<MemorySample[], string> value) =>
        new(name, legend, b => Counted(b) is { Length: > 1 } s ? value(s) : "-");

    private static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private static string Kilobytes(double bytes) => (bytes / 1024).ToString("+0.0;-0.0;0", CultureInfo.InvariantCulture) + " KB";
}

/// <summary>Few, long operations on one game that lives through them all; no collection forced but our own.</summary>
public sealed class GameMemoryConfig : ManualConfig
{
    public GameMemoryConfig()
    {
        AddJob(MonitoredJob.Of(warmups: 0, iterations: GameMemoryBenchmarks.Operations)
            .WithInvocationCount(1).WithUnrollFactor(1).WithGcForce(false));
        AddColumn(MemoryRuns.Columns);
    }
}
