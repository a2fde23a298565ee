/*
 * Steps the screen effects by hand and checks when they start, advance and end, which values they
 * hand to their materials, and how a waveform curve becomes a texture. The effects sit on one
 * camera object and move on as the engine runtime is stepped, so the step lengths in a test decide
 * the outcome. Where material values depend on a source image, InvokeRender calls the render
 * method directly.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests.UI;

/// <summary>The effects' timing and shader parameters, headless: no renderer is needed to drive them.</summary>
public sealed class PostEffectTimingTests : IDisposable
{
    private readonly HostEngine engine = new();
    private readonly SceneObject cameraObject = new("camera");

    public PostEffectTimingTests() => cameraObject.AddComponent<Camera>();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The rows agree with dividing the time by 16 and dropping the remainder, with one frame as
    /// the least: 64 gives 4, 30 gives 1, and 0 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(64, 4)]
    [InlineData(30, 1)]
    [InlineData(10, 1)]
    [InlineData(0, 1)]
    public void BrokenScreenFadeTakesWholeFramesAndAShortOneStillEnds(int appearTime, int frames)
    {
        var effect = cameraObject.AddComponent<EffectScreenBroken>();
        // The times are set while the effect is off, so that enabling it starts the fade with
        // them.
        effect.Enabled = false;
        effect.appearTime = appearTime;
        effect.disappearTime = appearTime;
        effect.Enabled = true;
        for (var i = 1; i <= frames; i++)
        {
            engine.Runtime.Step(1 / 60.0);
            // With 4 frames the speed goes 0.25, 0.5, 0.75, 1.
            Assert.Equal(Math.Min(1f, i / (float)frames), effect.speed, 4);
        }
        // The effect turns itself off once it has faded out; the cap of 60 steps keeps a stuck one
        // from looping for ever.
        for (var i = 0; i < 60 && effect.Enabled; i++)
            engine.Runtime.Step(1 / 60.0);
        Assert.False(effect.Enabled);
        Assert.Equal(0, effect.speed);
        Assert.Null(effect.BrokenScreenMaterial);
    }

    [Fact]
    public void BrokenScreenParametersFollowTheSourceAspect()
    {
        var effect = cameraObject.AddComponent<EffectScreenBroken>();
        effect.scale = 2;
        var source = new RenderTexture(1920, 1080);
        InvokeRender(effect, source);
        var m = effect.BrokenScreenMaterial!;
        // 1080 / 1920 = 0.5625. The scale of 2 halves it to 0.28125 for _scaleY and gives 0.5 for
        // _scaleX.
        Assert.Equal(0.5625f, m.GetFloat("_duvSetX"), 5);
        Assert.Equal(0, m.GetFloat("_duvSetY"));
        Assert.Equal(0.5625f / 2, m.GetFloat("_scaleY"), 5);
        Assert.Equal(1 / 2f, m.GetFloat("_scaleX"), 5);
        Assert.Equal(1 * 0.5f / 2 - 0.5f, m.GetFloat("_PosX"), 5);
        Assert.Same(effect.BumpMap, m.GetTexture("_BumpTex"));
    }

    /// <summary>
    /// The method is not public, so reflection looks it up on PostEffect; invoking it that way
    /// still runs a subclass's override.
    /// </summary>
    private static void InvokeRender(PostEffect effect, RenderTexture source) =>
        typeof(PostEffect).GetMethod("OnRenderImage", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(effect, [source, null]);

    [Fact]
    public void SimpleRippleRunsOneRippleFromTheActivatedPointForItsInterval()
    {
        var ripple = cameraObject.AddComponent<SimpleRippleEffectController>();
        Assert.False(ripple.Enabled);
        Assert.True(ripple.IsFinished);
        ripple.Activate(0.2f, 0.8f);
        Assert.False(ripple.IsFinished);
        engine.Runtime.Step(0.25);
        var aspect = 1280f / 720f;
        var drop = ripple.material!.GetVector("_Drop");
        // x is stretched by the screen aspect, 0.2 × 1.778 = 0.3556, while y stays as given.
        Assert.Equal(0.2f * aspect, drop.X, 4);
        Assert.Equal(0.8f, drop.Y, 4);
        Assert.True(drop.Z is > 0 and <= 0.5f);
        Assert.Equal(1 / ripple.WaveSpeed, ripple.material.GetVector("_Params1").Z);
        // With the step above this makes one second, by which the ripple has ended.
        for (var i = 0; i < 3; i++)
            engine.Runtime.Step(0.25);
        Assert.True(ripple.IsFinished);
        Assert.False(ripple.Enabled);
        Assert.True(cameraObject.GetComponent<Camera>()!.Enabled);

        ripple.Activate();
        engine.Runtime.Step(0.25);
        // Ending early switches the camera off, whereas a ripple that runs out leaves it on.
        ripple.Deactiavte();
        Assert.True(ripple.IsFinished);
        Assert.False(cameraObject.GetComponent<Camera>()!.Enabled);
    }

    [Fact]
    public void DropletsAreReusedInTurnAndTheEffectEndsAfterItsInterval()
    {
        var ripple = cameraObject.AddComponent<RippleEffect>();
        ripple.dropInterval = 0;
        ripple.Enabled = true;
        Assert.Equal(0, ripple.droplets[0].time);
        Assert.Equal(RippleEffect.Droplet.NotFallen, ripple.droplets[1].time);
        engine.Runtime.Step(0.1);
        // Enabling the effect made the first drop. These three bring the count to 4, and the last
        // is back in slot 0, whose time starts again at 0.
        ripple.Emit();
        ripple.Emit();
        ripple.Emit();
        Assert.Equal(4, ripple.dropCount);
        Assert.Equal(0, ripple.droplets[0].time);
        Assert.Equal(0, ripple.droplets[1].time);

        ripple.dropInterval = 0.5f;
        ripple.Enabled = false;
        ripple.Enabled = true;
        // 0.4 of the 0.5 interval has passed after this loop; the longer step that follows brings
        // it to 0.6 and ends the effect.
        for (var i = 0; i < 4; i++)
            engine.Runtime.Step(0.1);
        Assert.True(ripple.Enabled);
        engine.Runtime.Step(0.2);
        Assert.False(ripple.Enabled);
    }

    [Fact]
    public void WaveformTextureSamplesTheCurveAcrossItsWidth()
    {
        var curve = WaveformTexture.DefaultWaveform();
        var texture = WaveformTexture.Create(curve);
        Assert.Equal((2048, 1), (texture.Width, texture.Height));
        // Texel 1024 of 2048 lies at 0.5 on the curve, and its four channels carry the same value.
        var expected = (byte)MathF.Round(curve.Evaluate(0.5f) * 255);
        Assert.Equal([expected, expected, expected, expected], texture.Pixels[(1024 * 4)..(1024 * 4 + 4)]);
        Assert.Equal(TextureWrapMode.Clamp, texture.WrapMode);
    }
}
