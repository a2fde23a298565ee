using System.Numerics;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;

namespace QuartzHaven.Desktop.Tests;

/// <summary>The quality presets a script sets, seen in the pixels the real renderer draws.</summary>
[Collection(WindowCollection.Name)]
public sealed class QualityPixelTests : IDisposable
{
    private readonly GlHarness gl;
    private readonly Runtime runtime;
    private readonly LuaEnv lua;
    private readonly ListLogSink log = new();

    public QualityPixelTests(GlHarness harness)
    {
        gl = harness;
        gl.MakeCurrent();
        runtime = new Runtime(new RuntimeOptions { LogSink = log, ScreenWidth = 64, ScreenHeight = 64 });
        lua = new LuaEnv(new LuaOptions { Assemblies = [typeof(Runtime).Assembly, typeof(Vorn.QualitySettingUtils).Assembly] });
    }

    public void Dispose()
    {
        lua.Dispose();
        runtime.Dispose();
    }

    private Frame Draw()
    {
        runtime.Step(1.0 / 60);
        return gl.Draw(DrawSystem.Of(runtime).List);
    }

    private static Canvas Canvas() => new SceneObject("canvas").AddComponent<Canvas>();

    private static T Add<T>(Canvas canvas, float size)
        where T : Graphic
    {
        var graphic = new SceneObject(typeof(T).Name).AddComponent<T>();
        graphic.Transform.SetParent(canvas.Transform, false);
        graphic.UiTransform.SizeDelta = new Vector2(size, size);
        return graphic;
    }

    [Fact]
    public void The_low_preset_draws_pictures_from_a_level_half_the_size_and_the_limit_set_back_to_zero_restores_them()
    {
        // A 2x2 checker drawn point-sampled over the whole screen: at full size four squares, at half one grey texel.
        var checker = Texture2D.FromPixels("checker", 2, 2, [0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255, 255, 0, 0, 0, 255]);
        checker.FilterMode = FilterMode.Point;
        Add<RawImage>(Canvas(), 64).Texture = checker;

        lua.DoString("Host.Vorn.QualitySettingUtils.SetQualitySettings(Host.QualityLevel.Low)");
        var low = Draw();
        Assert.All(new[] { low.At(16, 16), low.At(48, 48), low.At(16, 48) }, p => Assert.InRange(p.R, 120, 136));

        lua.DoString("Host.Vorn.QualitySettingUtils.SetMasterTextureLimit(0)");
        var full = Draw();
        Assert.Equal((255, 0), (full.At(16, 16).R, full.At(16, 48).R));
    }

    [Fact]
    public void The_high_preset_smooths_the_edges_of_a_turned_shape_where_the_low_one_leaves_them_hard()
    {
        var shape = Add<Image>(Canvas(), 40);
        shape.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 7);

        static int Partial(Frame f)
        {
            var n = 0;
            for (var y = 0; y < f.Height; y++)
            {
                for (var x = 0; x < f.Width; x++)
                {
                    if (f.At(x, y).R is > 10 and < 245)
                        n++;
                }
            }
            return n;
        }

        lua.DoString("Host.Vorn.QualitySettingUtils.SetQualitySettings(Host.QualityLevel.Low)");
        Assert.Equal(0, Partial(Draw()));
        lua.DoString("Host.Vorn.QualitySettingUtils.SetQualitySettings(Host.QualityLevel.High)");
        // Each of the four edges crosses about 40 pixels; most of them take a share of the shape.
        Assert.True(Partial(Draw()) > 60, "the edges show no anti-aliasing");
    }

    [Fact]
    public void The_vertical_sync_count_of_a_preset_becomes_the_window_swap_interval_except_in_an_uncapped_run()
    {
        // The virtual display's driver takes no swap interval, so the calls the window would get are recorded.
        var asked = new List<int>();
        var follow = new SwapInterval(n => Record(asked, n) == 0, uncapped: false);
        var uncapped = new List<int>();
        var fast = new SwapInterval(n => Record(uncapped, n) >= 0, uncapped: true);
        foreach (var preset in new[] { "High", "Mid", "Low", "High" })
        {
            lua.DoString($"Host.Vorn.QualitySettingUtils.SetQualitySettings(Host.QualityLevel.{preset})");
            runtime.Step(1.0 / 60);
            follow.Follow(DrawSystem.Of(runtime).List.VSyncCount);
            fast.Follow(DrawSystem.Of(runtime).List.VSyncCount);
        }

        // A count already in force is not asked again; an uncapped run never waits for the display.
        Assert.Equal([2, 0, 2], asked);
        Assert.Empty(uncapped);
        Assert.Single(log.Lines, l => l.Contains("swap interval of 2", StringComparison.Ordinal));
    }

    private static int Record(List<int> calls, int interval)
    {
        calls.Add(interval);
        return interval;
    }
}
