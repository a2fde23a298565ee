/*
 * Checks the two components that show a skeleton on a canvas, one drawing with a single mesh and
 * one splitting its images into parts by texture. Each test builds the fixture's arm, steps the
 * runtime by a known time and compares pose, mesh or parts with what the "wave" keys give at that
 * time. Most expectations turn on the key at 0.5 seconds.
 */
namespace QuartzHaven.Engine.Tests;

public sealed class SkeletonGraphicTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own engine,
    /// disposed afterwards.
    /// </summary>
    private readonly Runtime runtime = Ui.Engine();

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Data and animation name are set before the first step, so playing begins with the frames the
    /// test steps.
    /// </summary>
    private static SkeletonGraphic Graphic(SkeletonData data, string animation = "wave")
    {
        var canvas = Ui.Canvas();
        var graphic = Ui.Add<SkeletonGraphic>(canvas, "arm", 0, 0, 100, 100);
        graphic.skeletonDataAsset = data;
        graphic.startingAnimation = animation;
        return graphic;
    }

    [Fact]
    public void The_graphic_plays_on_the_frame_clock_and_draws_one_quad_per_shown_image()
    {
        var graphic = Graphic(SkeletonFixture.Arm());
        runtime.StepFrames(30, 1.0 / 60);
        // Thirty frames of 1/60 make 0.5 seconds, the arm's 90 degree key; comparing at zero
        // decimals absorbs the rounding of the summed time.
        Assert.Equal(90, graphic.Skeleton!.FindBone("arm")!.Rotation, 0);
        // One more frame puts the time clearly past the key that swaps the open hand for the fist.
        runtime.StepFrames(1, 1.0 / 60);
        var list = DrawSystem.Of(runtime).List;
        // Two quads of two triangles each: 2 * 6 indices.
        Assert.Equal(12, list.IndexCount);
        Assert.Same(graphic.MainTexture, list.Batches[^1].Texture);
        // The fist is 4 by 4 reference pixels, turned with the arm; the body 8 by 8 at the origin.
        Assert.Equal(64 + 16, graphic.Mesh.Area(), 1);
    }

    [Fact]
    public void Initialize_with_overwrite_restarts_the_starting_animation_and_clear_draws_nothing()
    {
        var graphic = Graphic(SkeletonFixture.Arm());
        // A third of a second in, the arm is well away from its start, so the zeros below can come
        // from the restart alone.
        runtime.StepFrames(20, 1.0 / 60);
        graphic.Clear();
        runtime.Step(1.0 / 60);
        Assert.Equal(0, graphic.Mesh.IndexCount);
        graphic.Initialize(true);
        Assert.Equal(0, graphic.AnimationState!.GetCurrent(0)!.TrackTime);
        Assert.Equal(0, graphic.Skeleton!.FindBone("arm")!.Rotation);
    }

    [Fact]
    public void Images_on_two_textures_go_to_two_parts_in_slot_order()
    {
        var data = SkeletonFixture.Arm();
        var other = Ui.Texture("second", 8);
        // Slot 1 is the hand. Its fist keeps the first texture, which is what lets the parts merge
        // later.
        data.slots[1].attachments["open"].texture = other;
        var canvas = Ui.Canvas();
        var multi = Ui.Rect(canvas, "multi", 0, 0, 100, 100).SceneObject.AddComponent<SkeletonGraphicMultiObject>();
        multi.skeletonDataAsset = data;
        multi.startingAnimation = "wave";
        runtime.Step(0.1);
        Assert.Equal(2, multi.Parts.Count);
        // EndSlot is exclusive: the first part holds slot 0, the second begins at slot 1.
        Assert.Equal((0, 1), (multi.Parts[0].FirstSlot, multi.Parts[0].EndSlot));
        Assert.Same(other, multi.Parts[1].MainTexture);
        // Once the hand shows the fist, from the first texture, one part draws everything.
        runtime.StepFrames(30, 1.0 / 60);
        Assert.False(multi.Parts[1].SceneObject.ActiveSelf);
        Assert.Equal(2, multi.Parts[0].EndSlot);
        Assert.Equal(12, multi.Parts[0].Mesh.IndexCount);
    }

    [Fact]
    public void A_steady_animated_frame_allocates_nothing()
    {
        Graphic(SkeletonFixture.Arm());
        // The warm-up frames let buffers grow first. The measured ten end near 0.33 seconds,
        // before the hand swaps its image.
        runtime.StepFrames(10, 1.0 / 60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        runtime.StepFrames(10, 1.0 / 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
