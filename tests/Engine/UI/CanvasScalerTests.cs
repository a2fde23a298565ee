/*
 * Checks how CanvasScaler turns a screen size into a scale factor and a canvas size, at start and
 * after a resize. Sizes on the canvas are in scaled units while world bounds are in screen pixels,
 * and the tests compare both.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class CanvasScalerTests
{
    /// <summary>
    /// In the last row the side ratios are 1.5 and 2, and a match of 0.5 gives their geometric
    /// mean, the root of 3, not the average 1.75. The canvas width is then 1920 / 1.732 = 1108.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f, 1280, 720)]
    [InlineData(2560, 1440, 0f, 2f, 1280, 720)]
    [InlineData(2400, 1080, 1f, 1.5f, 1600, 720)]
    [InlineData(2400, 1080, 0f, 1.875f, 1280, 576)]
    [InlineData(1024, 768, 0f, 0.8f, 1280, 960)]
    [InlineData(1920, 1440, 0.5f, 1.7320508f, 1108.51f, 831.38f)]
    public void The_canvas_keeps_the_reference_side_that_the_match_picks(int w, int h, float match, float scale, float canvasW, float canvasH)
    {
        using var engine = Ui.Engine(w, h);
        var canvas = Ui.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(canvasW, canvas.UiTransform.Rect.Width, 1);
        Assert.Equal(canvasH, canvas.UiTransform.Rect.Height, 1);
        UiTransformTests.AssertRect(new Rect(0, 0, w, h), canvas.UiTransform.WorldBounds());
    }

    [Fact]
    public void A_resized_screen_rescales_the_canvas_in_the_next_layout_phase()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        canvas.SceneObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;
        var corner = Ui.Rect(canvas, "corner", 0, 0, 100, 100);
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;

        engine.Screen.SetSize(2560, 1440);
        engine.Step(1 / 60.0);

        Assert.Equal(2, canvas.ScaleFactor, 3);
        // At scale 2 the 100 unit square covers 200 pixels and hangs from the top right corner, so
        // it starts at 2560 - 200 and 1440 - 200.
        UiTransformTests.AssertRect(new Rect(2360, 1240, 200, 200), corner.WorldBounds());
    }
}
