/*
 * Builds small scenes of canvases, sprites and cameras, steps the engine and reads the draw list
 * that DrawSystem made for the frame. The tests look at how quads are grouped into batches by
 * texture, clip and target, in which order they come, and at single vertices whose place or colour
 * can be worked out by hand. The last one measures that steady frames allocate nothing.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class DrawSystemTests
{
    [Fact]
    public void Consecutive_graphics_of_one_texture_share_a_batch_and_a_texture_change_starts_one()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var a = Sprite.Whole(Ui.Texture("a"));
        var b = Sprite.Whole(Ui.Texture("b"));
        for (var i = 0; i < 3; i++)
            Ui.Add<Image>(canvas, "a" + i, i * 10, 0, 10, 10).Sprite = a;
        Ui.Add<Image>(canvas, "b", 0, 0, 10, 10).Sprite = b;
        Ui.Add<Image>(canvas, "a3", 0, 0, 10, 10).Sprite = a;
        engine.Step(1 / 60.0);

        var list = DrawSystem.Of(engine).List;
        // A quad has six indices. The last image uses texture a again but cannot join the first
        // batch, since it must be drawn over b.
        Assert.Equal([3, 1, 1], list.Batches.Select(x => x.IndexCount / 6));
        Assert.Equal(["a", "b", "a"], list.Batches.Select(x => x.Texture!.Name));
        // Five quads of four vertices each.
        Assert.Equal(20, list.VertexCount);
    }

    [Fact]
    public void Texts_of_different_fonts_batch_together_and_a_clip_separates_what_it_clips()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var first = Ui.Add<Text>(canvas, "first", 0, 100, 300, 50);
        first.text = "abc";
        var second = Ui.Add<Text>(canvas, "second", 0, 0, 300, 50);
        second.text = "显示";
        var mask = Ui.Rect(canvas, "mask", 0, -100, 100, 40).SceneObject.AddComponent<RectMask>();
        var inside = Ui.Add<Text>(mask, "inside", 0, 0, 300, 50);
        inside.text = "clipped";
        engine.Step(1 / 60.0);

        var batches = DrawSystem.Of(engine).List.Batches;
        // Both unclipped texts share the first batch although the second needs other glyphs; only
        // the text under the mask gets its own.
        Assert.Equal(2, batches.Count);
        Assert.Null(batches[0].Clip);
        // Places are measured from the centre of the canvas, at (640, 360) here. The mask's corner
        // is at 640 - 50 = 590 and 360 - 100 - 20 = 240.
        Assert.Equal(new Rect(590, 240, 100, 40), batches[1].Clip);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_with_group_alpha_premultiplied_into_the_colour()
    {
        using var engine = Ui.Engine();
        // The canvas drawn last is made first, so creation order cannot give the expected result.
        var late = Ui.Canvas("late", sortingOrder: 2);
        var early = Ui.Canvas("early", sortingOrder: -1);
        var top = Ui.Add<Image>(late, "top", 0, 0, 10, 10);
        top.Sprite = Sprite.Whole(Ui.Texture("top"));
        late.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Ui.Add<Image>(early, "bottom", 0, 0, 10, 10).Sprite = Sprite.Whole(Ui.Texture("bottom"));
        engine.Step(1 / 60.0);

        var list = DrawSystem.Of(engine).List;
        Assert.Equal(["bottom", "top"], list.Batches.Select(x => x.Texture!.Name));
        // The early canvas fills vertices 0 to 3, so vertex 4 is the first of the half-transparent
        // image. White at alpha 0.5 becomes 0.5 in all four channels.
        var c = list.Vertices[4].Color;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f).ToRgba32(), c);
        // A 10 x 10 image in the centre starts at (640 - 5, 360 - 5).
        Assert.Equal(new Vector2(635, 355), list.Vertices[0].Position);
    }

    [Fact]
    public void World_sprites_follow_their_sorting_order_and_a_camera_can_draw_into_a_texture_shown_on_the_canvas()
    {
        using var engine = Ui.Engine();
        var target = new RenderTexture("view", 256, 128);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        // The size is half the visible height, so 2 units fill the 128 pixels of the target: 64
        // pixels for a unit.
        camera.OrthographicSize = 1;
        var tex = Ui.Texture("ball", 64);
        var front = new SceneObject("front").AddComponent<SpriteRenderer>();
        front.Sprite = Sprite.Whole(tex);
        // The front sprite is made first but sorts later, so the order has to come from
        // SortingOrder.
        front.SortingOrder = 1;
        var back = new SceneObject("back").AddComponent<SpriteRenderer>();
        back.Sprite = Sprite.Whole(Ui.Texture("back", 64));
        back.Transform.Position = new Vector3(0.5f, 0, 0);
        var canvas = Ui.Canvas();
        Ui.Add<RawImage>(canvas, "view", 0, 0, 256, 128).Texture = target;
        engine.Step(1 / 60.0);

        var list = DrawSystem.Of(engine).List;
        // What is drawn into the texture comes before the canvas that shows it, or the canvas
        // would show an older picture.
        Assert.Equal(["back", "ball", "view"], list.Batches.Select(x => x.Texture!.Name));
        Assert.Same(target, list.Batches[0].Target);
        Assert.Null(list.Batches[2].Target);
        Assert.Single(list.TargetClears);
        // 64 pixels at 100 per unit is 0.64 units; 64 target pixels per unit puts its left edge at 128 + 0.5*64 - 0.32*64.
        Assert.Equal(139.52f, list.Vertices[0].Position.X, 2);
    }

    [Fact]
    public void A_steady_frame_with_moving_images_and_a_text_allocates_nothing()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        canvas.SceneObject.AddComponent<CanvasScaler>();
        var sprite = Sprite.Whole(Ui.Texture("a"));
        var images = new List<Image>();
        for (var i = 0; i < 20; i++)
        {
            var image = Ui.Add<Image>(canvas, "image" + i, i * 20, 0, 16, 16);
            image.Sprite = sprite;
            images.Add(image);
        }
        var text = Ui.Add<Text>(canvas, "label", 0, 200, 400, 60);
        text.text = "Score 12,345";
        var mask = Ui.Rect(canvas, "mask", 0, 0, 300, 300).SceneObject.AddComponent<RectMask>();
        Ui.Add<Image>(mask, "masked", 0, 0, 50, 50);
        var spin = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        spin.Sprite = sprite;
        new SceneObject("camera").AddComponent<Camera>();
        // Work done only once, on first use, falls into these frames and stays out of the
        // measurement.
        engine.StepFrames(3);

        var allocated = SteadyAllocation.Of(() =>
        {
            for (var frame = 0; frame < 60; frame++)
            {
                // Moving the images and the sprite in each frame keeps their geometry changing.
                // Looping over a List makes no garbage, so the test adds none of its own to the
                // count.
                foreach (var image in images)
                    image.UiTransform.AnchoredPosition += new Vector2(1, 0.5f);
                spin.Transform.LocalPosition += new Vector3(0.01f, 0, 0);
                engine.Step(1 / 60.0);
            }
        });
        Assert.Equal(0, allocated);
        // An empty frame would allocate nothing either, so this makes sure that the measured
        // frames drew something.
        Assert.True(DrawSystem.Of(engine).List.Batches.Count >= 3);
    }
}
