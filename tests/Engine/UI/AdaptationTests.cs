/*
 * Follows a change of screen orientation through the engine: the screen swaps its sides, the
 * scaled root canvas takes a new size, and components on stretched rectangles are told of it.
 * SizeWatcher records the size at each notice, so the test can compare both who was told and what
 * they saw.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class AdaptationTests
{
    private sealed class SizeWatcher : Component, IRectSizeChangedHandler
    {
        public readonly List<Vector2> Sizes = new();

        /// <summary>
        /// The size is read during the call, so the list shows what a handler would see at that
        /// moment.
        /// </summary>
        public void OnRectSizeChanged() => Sizes.Add(((UiTransform)Transform).Size);
    }

    [Fact]
    public void Turning_the_screen_to_portrait_swaps_the_root_canvas_and_tells_what_stretches_with_it()
    {
        using var engine = Ui.Engine(2400, 1080);
        var canvas = Ui.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 1;
        var onCanvas = canvas.SceneObject.AddComponent<SizeWatcher>();
        var panel = Ui.Rect(canvas, "panel", 0, 0, 0, 0);
        panel.Stretch();
        var inPanel = panel.SceneObject.AddComponent<SizeWatcher>();
        var fixedSize = Ui.Rect(panel, "fixed", 0, 0, 100, 100).SceneObject.AddComponent<SizeWatcher>();
        var safeAreaChanges = 0;
        engine.Screen.SafeAreaChanged += () => safeAreaChanges++;
        engine.Step(1 / 60.0);
        // The first layout may report sizes too; clearing the lists leaves just what the turn
        // causes.
        onCanvas.Sizes.Clear();
        inPanel.Sizes.Clear();
        fixedSize.Sizes.Clear();

        Screen.Orientation = ScreenOrientation.Portrait;
        engine.Step(1 / 60.0);
        Assert.Equal((1080, 2400), (Screen.Width, Screen.Height));
        // Matching the reference height of 720 on a 2400-pixel-high screen.
        var expected = new Vector2(1080 * 720 / 2400f, 720);
        // The scale is 2400 / 720, about 3.33, so the canvas becomes 1080 / 3.33 = 324 wide and
        // 720 high.
        Assert.Equal(expected, onCanvas.Sizes[^1]);
        Assert.Equal(expected, inPanel.Sizes[^1]);
        Assert.Empty(fixedSize.Sizes);
        Assert.Equal(new Rect(0, 0, 1080, 2400), Screen.SafeArea);
        Assert.Equal(1, safeAreaChanges);

        engine.Screen.SafeArea = new Rect(0, 80, 1080, 2280);
        // Setting an equal area again raises no event, so the count goes from 1 to 2 and not to 3.
        engine.Screen.SafeArea = new Rect(0, 80, 1080, 2280);
        Assert.Equal(2, safeAreaChanges);
    }
}
