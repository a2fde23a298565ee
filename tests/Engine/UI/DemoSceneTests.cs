/*
 * Builds the demo scene, taps the centre of its button and expects the title to count the press.
 */
namespace QuartzHaven.Engine.Tests;

public sealed class DemoSceneTests
{
    [Fact]
    public void Tapping_the_demo_button_changes_the_title_and_the_scene_draws()
    {
        using var engine = Ui.Engine(1920, 1080);
        var demo = DemoScene.Build();
        engine.Step(1 / 60.0);
        Assert.True(DrawSystem.Of(engine).List.Batches.Count > 0);

        // World bounds are in screen pixels, so their centre serves as the tap position; the step
        // above has laid the button out.
        var bounds = demo.Button.GetComponent<Image>()!.UiTransform.WorldBounds();
        engine.Input.Enqueue(InputEvent.Down(bounds.Center.X, bounds.Center.Y));
        engine.Input.Enqueue(InputEvent.Up(bounds.Center.X, bounds.Center.Y));
        engine.Step(1 / 60.0);

        Assert.Equal("Pressed 1 time", demo.Title.text);
    }
}
