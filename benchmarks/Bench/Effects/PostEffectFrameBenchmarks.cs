using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuartzHaven.Engine;

namespace QuartzHaven.Bench.Effects;

/// <summary>
/// The main thread's share of a frame (the engine's step, draw list included) for a camera with 200 sprites,
/// with a running ripple post effect beside the same frame without it.
/// </summary>
[MemoryDiagnoser]
public class PostEffectFrameBenchmarks
{
    private Runtime? runtime;
    private RippleEffect? ripple;

    [GlobalSetup(Target = nameof(Plain))]
    public void StartPlain() => Start(false);

    [GlobalSetup(Target = nameof(WithRipple))]
    public void StartRipple() => Start(true);

    private void Start(bool withEffect)
    {
        runtime = new Runtime(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var texture = new Texture2D("dot", 16, 16);
        texture.Fill(Color.White);
        var sprite = Sprite.Whole(texture);
        for (var i = 0; i < 200; i++)
        {
            var r = new SceneObject("s" + i).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Transform.Position = new Vector3(i % 20 - 10, i / 20 - 5, 0);
        }
        ripple = camera.SceneObject.AddComponent<RippleEffect>();
        // A zero interval keeps the effect on for the whole run.
        ripple.dropInterval = 0;
        ripple.Enabled = withEffect;
        runtime.StepFrames(10);
    }

    [GlobalCleanup]
    public void Stop() => runtime?.Dispose();

    [Benchmark(Baseline = true)]
    public void Plain() => runtime!.Step(1 / 60.0);

    [Benchmark]
    public void WithRipple() => runtime!.Step(1 / 60.0);
}
