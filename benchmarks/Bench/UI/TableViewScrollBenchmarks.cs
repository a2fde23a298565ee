using System.Numerics;
using BenchmarkDotNet.Attributes;
using GlideScrollView;
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven.Bench;

/// <summary>
/// One frame of a table view of 100,000 rows of two lengths coasting at a steady speed, near its start and
/// near its end. Its pool holds as many cells as a table of 100 rows, and a steady frame allocates nothing;
/// the setup checks both. The first visible row is found from the kept row starts, not by walking the rows
/// before it, so the two frames should cost the same.
/// </summary>
[MemoryDiagnoser]
public class TableViewScrollBenchmarks
{
    private const int Rows = 100_000;
    private Runtime runtime = null!;
    private UITableView table = null!;
    private ScrollPositionController controller = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var small = Build(100);
        Visit(small, 0, 100);
        var smallPool = small.cells.Count;
        table = Build(Rows);
        controller = table.scrollPositionController!;
        Visit(table, 0, 1000);
        Visit(table, Rows - 1000, Rows);
        for (var i = 0; i < 600; i++)
            ScrollFrames(10);
        if (table.cells.Count != smallPool)
            throw new InvalidOperationException($"the table of {Rows} rows pooled {table.cells.Count} cells, the one of 100 rows {smallPool}");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
            ScrollFrames(10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (allocated != 0)
            throw new InvalidOperationException($"120 steady frames allocated {allocated} bytes");
    }

    private UITableView Build(int rows)
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var view = new SceneObject("table");
        view.SetActive(false);
        var rect = view.AddComponent<UiTransform>();
        rect.SetParent(canvas.Transform, false);
        rect.SizeDelta = new Vector2(400, 600);
        view.AddComponent<Image>();
        var c = view.AddComponent<ScrollPositionController>();
        c.snap = c.snap with { Enable = false };
        c.decelerationRate = 1;
        var t = view.AddComponent<UITableView>();
        t.scrollPositionController = c;
        t.cellInterval = 0.1f;
        t.CellIntervalList = [0.1f, 0.15f];
        var template = new SceneObject("row");
        template.SetActive(false);
        template.AddComponent<UiTransform>().SizeDelta = new Vector2(380, 40);
        template.AddComponent<Image>();
        template.AddComponent<UITableViewCell>();
        t.cellBase = template;
        t.cellContainer = rect;
        view.SetActive(true);
        var data = new List<TableViewCellData>(rows);
        for (var i = 0; i < rows; i++)
            data.Add(new TableViewCellData(i, i % 3 == 0 ? 1 : 0));
        t.UpdateData(data, 0);
        return t;
    }

    /// <summary>Shows every quarter of a row from <paramref name="from"/> to <paramref name="to"/>, one frame each.</summary>
    private void Visit(UITableView view, int from, int to)
    {
        var c = view.scrollPositionController!;
        for (var p = from * 4; p < to * 4; p++)
        {
            c.onUpdatePosition!(p / 4f);
            runtime.Step(1.0 / 60);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    private void ScrollFrames(int fromItem)
    {
        // Coast within a few hundred rows of the starting point, so every run stays where it began.
        if (controller.currentScrollPosition < fromItem || controller.currentScrollPosition > fromItem + 400)
            controller.JumpTo(fromItem);
        controller.velocity = 40;
        runtime.Step(1.0 / 60);
    }

    [Benchmark(Baseline = true)]
    public void FrameNearTheStart() => ScrollFrames(10);

    [Benchmark]
    public void FrameNearTheEnd() => ScrollFrames(Rows - 600);
}
