using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Running;

namespace QuartzHaven.Bench.Game;

/// <summary>The time a frame may take, in milliseconds: the reference its median and 99th percentile are printed against.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BudgetAttribute(double milliseconds) : Attribute
{
    public double Milliseconds { get; } = milliseconds;
}

/// <summary>
/// Each frame benchmark's own frame times, kept by the benchmark, and the columns that print their median and
/// 99th percentile beside the benchmark's budget. Only the last frames count: the warm-up ones come first.
/// </summary>
public static class FrameTimes
{
    private static readonly Dictionary<string, (List<double> Samples, int Last)> kept = new();

    public static void Record(string benchmark, List<double> samples, int last)
    {
        lock (kept)
            kept[benchmark] = (samples, last);
    }

    /// <summary>The nearest-rank percentile of the counted frames, in milliseconds; NaN before any.</summary>
    public static double Percentile(string benchmark, double percent)
    {
        double[] sorted;
        lock (kept)
        {
            if (!kept.TryGetValue(benchmark, out var entry) || entry.Samples.Count == 0)
                return double.NaN;
            var count = Math.Min(entry.Last, entry.Samples.Count);
            sorted = entry.Samples.GetRange(entry.Samples.Count - count, count).ToArray();
        }
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percent / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public static double? Budget(BenchmarkCase benchmark) =>
        benchmark.Descriptor.WorkloadMethod.GetCustomAttribute<BudgetAttribute>()?.Milliseconds;

    public static IColumn[] Columns =>
    [
        Column("Frame median", "median of the counted frames' own times", (b, budget) => Ms(Percentile(b, 50))),
        Column("Frame P99", "99th percentile of the counted frames' own times", (b, budget) => Ms(Percentile(b, 99))),
        Column("Budget", "the time a frame may take", (b, budget) => Ms(budget)),
        Column("Median/Budget", "median over budget; under 1 meets it", (b, budget) => Ratio(Percentile(b, 50) / budget)),
        Column("P99/Budget", "99th percentile over budget; under 1 meets it", (b, budget) => Ratio(Percentile(b, 99) / budget)),
    ];

    private static SummaryColumn Column(string name, string legend, Func<string, double, string> value) =>
        new(name, legend, b => Budget(b) is { } budget ? value(b.Descriptor.WorkloadMethod.Name, budget) : "-");

    private static string Ms(double value) => double.IsNaN(value) ? "-" : value.ToString("0.000", CultureInfo.InvariantCulture) + " ms";

    private static string Ratio(double value) => double.IsNaN(value) ? "-" : value.ToString("0.00", CultureInfo.InvariantCulture);
}
