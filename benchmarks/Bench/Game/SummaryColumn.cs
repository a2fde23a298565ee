/*
 * Fills a BenchmarkDotNet summary column by calling a delegate with the benchmark case, so the
 * summary's own measurements play no part in the text.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace QuartzHaven.Bench.Game;

/// <summary>A summary column whose text for each benchmark comes from figures the benchmark kept itself.</summary>
public sealed class SummaryColumn(string name, string legend, Func<BenchmarkCase, string> value) : IColumn
{
    /// <summary>
    /// BenchmarkDotNet shows one column per Id, so two columns given the same name would collapse
    /// into one.
    /// </summary>
    public string Id => "QuartzHaven." + name;

    public string ColumnName => name;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => legend;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => value(benchmarkCase);

    /// <summary>
    /// The style is ignored, so units and precision must already be in the delegate's text.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => value(benchmarkCase);
}
