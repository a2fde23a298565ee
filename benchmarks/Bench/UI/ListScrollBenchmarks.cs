using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuartzHaven.Engine;

namespace QuartzHaven.Bench;

/// <summary>
/// One frame of a list of 100,000 rows scrolling at a steady speed, near its start and near its end. The
/// rows in view are recycled every few frames either way; the two should cost the same, since finding and
/// placing rows does not walk the rows above them.
/// </summary>
[MemoryDiagnoser]
public class ListScrollBenchmarks
{
    private const int Rows = 100_000;
    private Runtime runtime = null!;
    private ListView list = null!;
    private float speed = 2400;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var viewObject = new SceneObject("list");
        var view = viewObject.AddComponent<UiTransform>();
        view.SetParent(canvas.Transform, false);
        view.SizeDelta = new Vector2(400, 600);
        viewObject.AddComponent<Image>();
        var scroll = viewObject.AddComponent<ScrollView>();
        var content = new SceneObject("content").AddComponent<UiTransform>();
        content.SetParent(view, false);
        scroll.content = content;
        list = viewObject.AddComponent<ListView>();
        list.DefaultItemSize = 40;
        var template = new SceneObject("row");
        template.AddComponent<UiTransform>().SizeDelta = new Vector2(380, 40);
        template.AddComponent<Image>();
        template.AddComponent<Text>().text = "row";
        template.SetActive(false);
        list.Templates.Add(new ListItemTemplate("row", template));
        list.Initialize(Rows, static (l, index) =>
        {
            var item = l.CreateItem("row");
            item.UiTransform.SizeDelta = new Vector2(380, index % 4 == 0 ? 60 : 40);
            return item;
        });
        runtime.StepFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    private void ScrollFrames(int fromIndex)
    {
        // Bounce within a few hundred rows of the starting point, so every run stays where it began.
        if (list.NearestSnappedIndex < fromIndex || list.NearestSnappedIndex > fromIndex + 400)
        {
            list.JumpTo(fromIndex);
            speed = 2400;
        }
        list.ScrollView.velocity = new Vector2(0, speed);
        runtime.Step(1.0 / 60);
    }

    [Benchmark(Baseline = true)]
    public void FrameNearTheStart() => ScrollFrames(10);

    [Benchmark]
    public void FrameNearTheEnd() => ScrollFrames(Rows - 600);
}
