/*
 * Draws a red image with a UIEffect on it and compares the middle pixel with the colour expected
 * for each pair of factors. Every case gets its own 64x64 runtime, while the GL harness is shared.
 * The log is kept so that a shader compile failure shows up as well as a wrong colour.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Desktop.Tests;

/// <summary>The grey-out effect's shader, compiled by the real renderer and checked in the pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiEffectShaderTests : IDisposable
{
    private readonly GlHarness gl;
    private readonly ListLogSink log = new();
    private readonly Runtime runtime;

    public UiEffectShaderTests(GlHarness harness)
    {
        gl = harness;
        gl.MakeCurrent();
        runtime = new Runtime(new RuntimeOptions { LogSink = log, ScreenWidth = 64, ScreenHeight = 64 });
    }

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Factor 1 leaves the colour alone and 0 applies the effect in full. Grey turns red 255 into
    /// about 0.3 x 255 = 76 in each channel; the half-grey effect colour halves 255 to 128; both
    /// together give 38.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 255, 0, 0)]
    [InlineData(0f, 1f, 76, 76, 76)]
    [InlineData(1f, 0f, 128, 0, 0)]
    [InlineData(0f, 0f, 38, 38, 38)]
    public void GreyAndColourFactors_ChangeTheDrawnPixels(float effect, float colour, int r, int g, int b)
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var image = new SceneObject("image").AddComponent<Image>();
        image.Transform.SetParent(canvas.Transform, false);
        // The image is as large as the screen, so the pixel at (32, 32) lies well inside it.
        image.UiTransform.SizeDelta = new System.Numerics.Vector2(64, 64);
        image.Color = Color.Red;
        var ui = image.SceneObject.AddComponent<UIEffect>();
        ui.EffectColor = new Color(0.5f, 0.5f, 0.5f);
        ui.EffectFactor = effect;
        ui.ColorFactor = colour;
        runtime.Step(1.0 / 60);
        var frame = gl.Draw(DrawSystem.Of(runtime).List);
        var p = frame.At(32, 32);
        // Two steps of tolerance per channel allow for rounding in the shader and the frame
        // buffer.
        Assert.True(Math.Abs(p.R - r) <= 2 && Math.Abs(p.G - g) <= 2 && Math.Abs(p.B - b) <= 2, $"got {p}");
        Assert.DoesNotContain(log.Lines, l => l.Contains("does not compile", StringComparison.Ordinal));
    }
}
