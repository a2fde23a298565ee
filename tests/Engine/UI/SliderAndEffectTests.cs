/*
 * Checks sliders, the UI effect shader, particle sorting and trails by their visible results.
 * Slider tests read values, notifications and the fill's size. The rendering tests step the engine
 * and then inspect the draw system's batch list, since batch order is draw order and an absent
 * batch means nothing was drawn.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class SliderAndEffectTests
{
    [Fact]
    public void Slider_ClampsRoundsAndStretchesItsFillToTheValue()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var slider = Ui.Add<Slider>(canvas, "slider", 0, 0, 200, 20);
        var fill = Ui.Rect(slider, "fill", 0, 0, 0, 0);
        slider.fillRect = fill;
        slider.maxValue = 10;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        slider.value = 2.5f;
        slider.value = 20;
        slider.wholeNumbers = true;
        slider.value = 3.4f;
        slider.SetValueWithoutNotify(5);
        // Setting 20 is heard as the clamped 10, and 3.4 as the rounded 3. Turning on whole
        // numbers at 10 changes nothing and stays silent, as does the last assignment.
        Assert.Equal([2.5f, 10f, 3f], heard);
        // The silent assignment still updates the fill: 5 of 10 on a 200 wide slider is 100.
        Assert.Equal(100, fill.Size.X, 3);
    }

    [Fact]
    public void Slider_FollowsAPressOnItsTrack()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var slider = Ui.Add<Slider>(canvas, "slider", 0, 0, 200, 20);
        Ui.Add<Image>(slider, "track", 0, 0, 200, 20);
        engine.Step(1.0 / 60);
        engine.Input.Enqueue(InputEvent.Down(640 + 50, 360));
        engine.Step(1.0 / 60);
        // The track spans x 540 to 740, so a press at 690 lies 150 / 200 along it.
        Assert.Equal(0.75f, slider.normalizedValue, 2);
    }

    [Fact]
    public void UIEffect_DrawsItsGraphicWithTheEffectShaderUntilDisabled()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var image = Ui.Add<Image>(canvas, "image", 0, 0, 50, 50);
        var effect = image.SceneObject.AddComponent<UIEffect>();
        effect.EffectFactor = 0;
        effect.ColorFactor = 0.25f;
        engine.Step(1.0 / 60);
        // Single also asserts that the image is the only thing drawn.
        var batch = DrawSystem.Of(engine).List.Batches.Single();
        Assert.Same(UiEffectShader.Shader, batch.Material!.Shader);
        Assert.Equal((0f, 0.25f), (batch.Material.GetFloat(UiEffectShader.EffectFactor), batch.Material.GetFloat(UiEffectShader.ColorFactor)));
        effect.Enabled = false;
        // Disabling takes the effect's material off the graphic, and no step is needed for that.
        Assert.Null(image.Material);
    }

    [Fact]
    public void EffectRenderers_DrawBelowACanvasOfHigherOrderAndAboveAnEqualOne()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas("popup", 1000);
        Ui.Add<Image>(canvas, "panel", 0, 0, 100, 100);
        var particles = new SceneObject("sparks").AddComponent<ParticleSystem>();
        particles.Transform.LocalPosition = new Vector3(640, 360, 0);
        particles.Burst = 5;
        particles.Stop();
        particles.Play();
        var renderer = particles.GetComponent<ParticleSystemRenderer>()!;
        var marker = Ui.Texture("spark");
        renderer.Sprite = Sprite.Whole(marker);
        // Steps first so that the list reflects the latest settings, then finds the particles'
        // batch by their own texture. The result is -1 when they are not drawn.
        int EffectBatch()
        {
            engine.Step(1.0 / 60);
            var batches = DrawSystem.Of(engine).List.Batches;
            return batches.ToList().FindIndex(b => b.Texture == marker);
        }
        renderer.SortingOrder = 999;
        // With order 999 against the canvas's 1000 the particles come first and lie under the
        // panel. At an equal order they come after it.
        Assert.Equal(0, EffectBatch());
        renderer.SortingOrder = 1000;
        Assert.Equal(1, EffectBatch());
        renderer.Enabled = false;
        Assert.Equal(-1, EffectBatch());
    }

    [Fact]
    public void Trail_KeepsPointsForItsTimeAndNoneAtMinusOne()
    {
        using var engine = Ui.Engine();
        var trail = new SceneObject("trail").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        for (var i = 0; i < 30; i++)
        {
            trail.Transform.LocalPosition = new Vector3(i * 10, 0, 0);
            engine.Step(1.0 / 60);
        }
        // Half a second at 60 frames per second holds 30 points; the range allows one either way
        // for the point at the age limit.
        Assert.InRange(trail.PositionCount, 29, 31);
        Assert.NotEmpty(DrawSystem.Of(engine).List.Batches);
        // A negative time must drop the points already recorded, not just stop new ones, and leave
        // no geometry behind.
        trail.Time = -1;
        engine.Step(1.0 / 60);
        Assert.Equal(0, trail.PositionCount);
        Assert.Equal(0, DrawSystem.Of(engine).List.IndexCount);
    }
}
