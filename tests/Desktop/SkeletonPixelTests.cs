/*
 * Builds small scenes, advances the runtime by one frame and looks for expected colours in the
 * picture the real renderer draws. The constructor takes the shared GL harness and creates a
 * 320x240 runtime for each test; Dispose ends that runtime but leaves the harness alone. Scenes
 * are set up before runtime.Step, and the draw list is read after it, so the picture shows the
 * stepped state. Pixel positions count from the lower left.
 */
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven.Desktop.Tests;

/// <summary>A skeleton, a lightning line and the overlay's Chinese labels, drawn by the real renderer.</summary>
[Collection(WindowCollection.Name)]
public sealed class SkeletonPixelTests : IDisposable
{
    private readonly GlHarness gl;
    private readonly Runtime runtime;

    public SkeletonPixelTests(GlHarness harness)
    {
        gl = harness;
        // A GL context is current per thread, so it is claimed here before the test draws.
        gl.MakeCurrent();
        runtime = new Runtime(new RuntimeOptions { LogSink = new ListLogSink(), ScreenWidth = 320, ScreenHeight = 240 });
    }

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Builds a skeleton of two plain boxes whose colours tell them apart: a red body on the root
    /// bone and a blue arm on a turned child bone.
    /// </summary>
    private static SkeletonData TwoBoxes()
    {
        var atlas = new Texture2D("atlas", 16, 8);
        // The left half, x 0 to 7, is red and the right half blue. Both regions used below keep
        // two texels away from the dividing line, so filtering can't mix the colours.
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 16; x++)
                atlas.SetPixel(x, y, x < 8 ? Color.Red : Color.Blue);
        }
        atlas.Apply();
        // The arm bone sits 60 to the right of the root and is turned by 90 degrees. Its
        // attachment's offset (30, 0) therefore points up, which puts the box's centre at (60, 30)
        // from the root and makes the 60x20 box 20 wide and 60 high.
        var data = new SkeletonData
        {
            bones = [new BoneData { name = "root" }, new BoneData { name = "arm", parent = "root", position = new Vector2(60, 0), rotation = 90 }],
            slots =
            [
                new SlotData { name = "body", bone = "root", attachment = "red", attachments = { ["red"] = new AttachmentData { texture = atlas, region = new Rect(2, 2, 4, 4), size = new Vector2(40, 40) } } },
                new SlotData { name = "arm", bone = "arm", attachment = "blue", attachments = { ["blue"] = new AttachmentData { texture = atlas, region = new Rect(10, 2, 4, 4), size = new Vector2(60, 20), offset = new Vector2(30, 0) } } },
            ],
        };
        data.Prepare();
        return data;
    }

    [Fact]
    public void A_skeleton_and_a_lightning_line_show_where_their_bones_and_ends_are()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var skeleton = new SceneObject("skeleton").AddComponent<SkeletonGraphic>();
        skeleton.Transform.SetParent(canvas.Transform, false);
        // The canvas centre is (160, 120), so the root bone lands at (100, 120), the pixel checked
        // for red.
        skeleton.UiTransform.AnchoredPosition = new Vector2(-60, 0);
        skeleton.skeletonDataAsset = TwoBoxes();
        var bolt = new SceneObject("bolt").AddComponent<LightningLine>();
        bolt.Transform.SetParent(canvas.Transform, false);
        bolt.StartPosition = new Vector3(20, 200, 0);
        bolt.EndPosition = new Vector3(300, 200, 0);
        bolt.Width = 6;
        bolt.Color = Color.White;
        runtime.Step(1.0 / 60);
        var frame = gl.Draw(DrawSystem.Of(runtime).List, 320, 240);

        // The body sits on the object at the screen's middle; the arm, turned up by its bone, above and to the right of it.
        Assert.True(frame.At(100, 120).R > 200);
        // The arm's centre: 100 + 60 = 160 across and 120 + 30 = 150 up.
        var arm = frame.At(160, 150);
        Assert.True(arm.B > 200 && arm.R < 50, $"arm pixel {arm}");
        // Column 160 is halfway between the bolt's ends. The rows 160 to 239 leave room around its
        // height of 200, and green tells the white bolt from the blue arm, which reaches up to
        // about 180 in the same column.
        Assert.True(Enumerable.Range(160, 80).Any(y => frame.At(160, y).G > 200), "no bolt crosses the middle column near its line");
    }

    [Fact]
    public void The_overlay_labels_show_their_Chinese_characters_through_the_fallback_font()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var text = new SceneObject("label").AddComponent<Text>();
        text.Transform.SetParent(canvas.Transform, false);
        text.UiTransform.SizeDelta = new Vector2(300, 60);
        text.FontSize = 30;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.text = "隐藏骨骼 显示粒子";
        runtime.Step(1.0 / 60);
        var frame = gl.Draw(DrawSystem.Of(runtime).List, 320, 240);
        var lit = 0;
        // These bounds are the label's own rectangle: 300x60 centred on a 320x240 screen covers x
        // 10 to 309 and y 90 to 149.
        for (var y = 90; y < 150; y++)
        {
            for (var x = 10; x < 310; x++)
                lit += frame.At(x, y).R > 128 ? 1 : 0;
        }
        // Missing glyphs would leave the row empty (or a few boxes); the eight characters light hundreds of pixels.
        Assert.True(lit > 800, $"{lit} lit pixels");
    }
}
