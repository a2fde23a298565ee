/*
 * Tests splines, the walkers that move along them and a lightning line, by stepping an engine in
 * fixed 1/60 s frames and reading positions back. A shared helper builds the path objects, and the
 * tests that need straight geometry flatten it with ConstructLinearPath before measuring. Values
 * are set first, frames are stepped next and results are read last, since walkers and the line
 * advance only with the frames.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class SplineTests : IDisposable
{
    private readonly Runtime runtime = Ui.Engine();

    public void Dispose() => runtime.Dispose();

    /// <summary>A spline through the given points; the middle ones bend it with handles.</summary>
    private static BezierSpline Spline(params Vector3[] at)
    {
        // Points become children of the spline object, and Refresh runs after the last one is
        // placed, so the spline is measured from finished positions and handles.
        var spline = new SceneObject("path").AddComponent<BezierSpline>();
        for (var i = 0; i < at.Length; i++)
        {
            var p = new SceneObject("p" + i).AddComponent<BezierPoint>();
            p.Transform.SetParent(spline.Transform, false);
            p.Position = at[i];
            p.handleOut = new Vector3(0, 50, 0);
            p.handleIn = new Vector3(0, -50, 0);
        }
        spline.Refresh();
        return spline;
    }

    [Fact]
    public void A_linear_path_is_straight_and_evenly_timed()
    {
        var spline = Spline(new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 300, 0));
        spline.ConstructLinearPath();
        // The pieces are 100 and 300 long. Each takes half of the time range whatever its length,
        // so 0.25 is the middle of the first piece and 0.75 the middle of the second.
        Assert.Equal(400, spline.Length, 1);
        Assert.True(Vector3.Distance(new Vector3(50, 0, 0), spline.GetPoint(0.25f)) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(100, 150, 0), spline.GetPoint(0.75f)) < 0.01f);
        // Distances become times through the measured length: 100 of 400 units ends the first piece.
        Assert.Equal(0.5f, spline.DistanceToTime(100), 3);
    }

    public static TheoryData<string> Walkers => new() { "speed", "time" };

    [Theory]
    [MemberData(nameof(Walkers))]
    public void A_walker_reaches_the_end_raises_completion_once_and_walks_again_when_re_enabled(string kind)
    {
        var spline = Spline(new Vector3(0, 0, 0), new Vector3(60, 0, 0), new Vector3(120, 0, 0));
        var rider = new SceneObject("rider");
        BezierWalker walker = kind == "speed"
            ? rider.AddComponent<BezierWalkerWithSpeed>().With(w => w.speed = 240)
            : rider.AddComponent<BezierWalkerWithTime>().With(w => w.travelTime = 0.5f);
        walker.spline = spline;
        var completions = 0;
        walker.onPathCompleted.AddListener(() => completions++);
        // 15 frames are 0.25 s: half of the timed walker's 0.5 s, and 60 units for the speed
        // walker. The handles make the path longer than its 120 units of chord, hence the wide
        // range.
        runtime.StepFrames(15, 1.0 / 60);
        Assert.Equal(0, completions);
        Assert.InRange(walker.NormalizedT, 0.3f, 0.95f);
        // Well past the end for both kinds, so a completion raised again on later frames would
        // show in the count.
        runtime.StepFrames(60, 1.0 / 60);
        Assert.Equal(1, completions);
        Assert.Equal(1, walker.NormalizedT);
        Assert.True(Vector3.Distance(spline.GetPoint(1), rider.Transform.Position) < 0.01f);
        rider.SetActive(false);
        rider.SetActive(true);
        runtime.Step(1.0 / 60);
        Assert.True(walker.NormalizedT < 0.1f);
        runtime.StepFrames(60, 1.0 / 60);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void The_speed_walker_keeps_its_speed_where_the_points_are_unevenly_spaced()
    {
        var spline = Spline(new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(200, 0, 0));
        spline.ConstructLinearPath();
        var rider = new SceneObject("rider").AddComponent<BezierWalkerWithSpeed>();
        rider.spline = spline;
        rider.speed = 60;
        runtime.StepFrames(60, 1.0 / 60);
        // Half of the time range covers 10 units and the other half 190. One second at 60 units/s
        // must give x = 60; moving the time evenly, to 60 / 200 = 0.3, would give x = 6.
        Assert.Equal(60, rider.Transform.Position.X, 0);
    }

    [Fact]
    public void The_lightning_line_runs_between_its_ends_and_takes_a_new_shape_over_time()
    {
        var canvas = Ui.Canvas();
        var line = new SceneObject("bolt").AddComponent<LightningLine>();
        line.Transform.SetParent(canvas.Transform, false);
        line.StartPosition = new Vector3(10, 10, 0);
        line.EndPosition = new Vector3(210, 10, 0);
        line.Segments = 20;
        runtime.Step(1.0 / 60);
        // Copied to an array, so the old shape can be compared with the one made by later frames.
        var first = Enumerable.Range(0, line.PointCount).Select(line.GetPoint).ToArray();
        Assert.Equal(line.StartPosition, first[0]);
        Assert.Equal(line.EndPosition, first[^1]);
        Assert.Contains(first, p => MathF.Abs(p.Y - 10) > 1);
        // The sideways swing is bounded by 0.12 of the 200 unit length, so y stays within 24 of
        // 10.
        Assert.All(first, p => Assert.InRange(p.Y, 10 - 0.12f * 200, 10 + 0.12f * 200));
        // Six indices, two triangles, for each of the 20 segments.
        Assert.Equal(20 * 6, DrawSystem.Of(runtime).List.IndexCount);
        var generation = line.Generation;
        runtime.StepFrames(3, 1.0 / 60);
        Assert.True(line.Generation > generation);
        Assert.NotEqual(first[10], line.GetPoint(10));
    }
}

internal static class ComponentSetup
{
    /// <summary>
    /// Hands the component back after setting it, so it can be configured inside an expression such
    /// as a conditional.
    /// </summary>
    public static T With<T>(this T component, Action<T> set) where T : Component
    {
        set(component);
        return component;
    }
}
