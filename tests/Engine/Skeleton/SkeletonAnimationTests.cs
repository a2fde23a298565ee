/*
 * Plays the "wave" animation of a small arm skeleton and checks poses, completion events, clearing
 * and error reports. In the pose tests SetAnimation picks the animation for a track, Update moves
 * its time on, and Apply writes the pose at that time to a Skeleton; bones and slots are read only
 * after Apply. The last test loads skeleton data from a bundle and expects references to missing
 * bones to be refused.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class SkeletonAnimationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own engine, ended by
    /// Dispose.
    /// </summary>
    private readonly Runtime runtime = Ui.Engine();

    public void Dispose() => runtime.Dispose();

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The animation lasts one second, so 1.25 wraps to 0.25 and must give the same pose as the
    /// first row.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 45f, 20f, "open")]
    [InlineData(0.5f, 90f, 20f, "fist")]
    [InlineData(0.75f, 45f, 20f, "fist")]
    [InlineData(1.25f, 45f, 20f, "open")]
    public void Bones_and_slots_show_the_keyed_pose_at_each_time_and_the_loop_starts_over(float time, float armRotation, float handX, string image)
    {
        var data = SkeletonFixture.Arm();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "wave", true);
        state.Update(time);
        state.Apply(skeleton);
        var arm = skeleton.FindBone("arm")!;
        Assert.Equal(armRotation, arm.Rotation, 3);
        // A stepped key holds its value until the next key, whatever lies between.
        Assert.Equal(handX, skeleton.FindBone("hand")!.Position.X, 3);
        Assert.Equal(image, skeleton.FindSlot("hand")!.AttachmentName);
        // The hand hangs off the turned arm: its place in skeleton space follows the parent's rotation.
        var angle = armRotation * MathF.PI / 180;
        // The arm sits at (10, 0). At 90 degrees the hand, 20 along the arm, is therefore at (10,
        // 20).
        Near(new Vector2(10 + handX * MathF.Cos(angle), handX * MathF.Sin(angle)), skeleton.FindBone("hand")!.WorldPosition);
    }

    [Fact]
    public void Complete_fires_once_per_loop_even_when_one_long_step_spans_several_loops()
    {
        var data = SkeletonFixture.Arm();
        var state = new AnimationState(data);
        var entry = state.SetAnimation(0, "wave", true)!;
        var completions = 0;
        var stateCompletions = 0;
        entry.Complete += _ => completions++;
        state.Complete += _ => stateCompletions++;
        for (var i = 0; i < 60; i++)
            state.Update(1f / 60);
        // Sixty steps come to about one second, with no completion counted yet; the next 0.02 goes
        // clearly past the end.
        Assert.Equal(0, completions);
        state.Update(0.02f);
        Assert.Equal(1, completions);
        state.Update(2.5f);
        // Time goes from about 1.02 to 3.52 in one step, past the loop ends at 2 and 3, which adds
        // two completions.
        Assert.Equal(3, completions);
        Assert.Equal(3, stateCompletions);
    }

    [Fact]
    public void An_animation_that_does_not_loop_completes_once_and_holds_its_last_pose()
    {
        var data = SkeletonFixture.Arm();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        var entry = state.SetAnimation(0, "wave", false)!;
        var completions = 0;
        entry.Complete += _ => completions++;
        state.Update(0.9f);
        state.Update(0.2f);
        // The end was passed at 0.9 + 0.2 = 1.1, so this long step must not complete the animation
        // again.
        state.Update(5);
        state.Apply(skeleton);
        Assert.Equal(1, completions);
        // 30 is the hand's place at the very end; the looping test sees 20 up to 0.75.
        Assert.Equal(30, skeleton.FindBone("hand")!.Position.X, 3);
        Assert.Equal(Color.Red, skeleton.FindSlot("hand")!.Color);
    }

    [Fact]
    public void Clearing_the_tracks_returns_the_skeleton_to_its_setup_pose()
    {
        var data = SkeletonFixture.Arm();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "wave", true);
        state.Update(0.6f);
        state.Apply(skeleton);
        state.ClearTracks();
        // The skeleton is checked after another Apply, the step that writes poses to it.
        state.Apply(skeleton);
        Assert.Equal(0, skeleton.FindBone("arm")!.Rotation);
        Assert.Equal("open", skeleton.FindSlot("hand")!.AttachmentName);
        Assert.Equal(Color.White, skeleton.FindSlot("hand")!.Color);
    }

    [Fact]
    public void An_unknown_animation_is_a_warning_naming_it_and_leaves_the_track_as_it_was()
    {
        var sink = new ListLogSink();
        // An engine of its own is started here because the one in the field has no sink that the
        // test could search.
        using var engine = Ui.Engine(sink: sink);
        var state = new AnimationState(SkeletonFixture.Arm());
        state.SetAnimation(0, "wave", true);
        Assert.Null(state.SetAnimation(0, "jump", true));
        // The refused call returned null and must not have stopped the animation already playing.
        Assert.Equal("wave", state.GetCurrent(0)!.Animation.name);
        Assert.Contains(sink.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("\"jump\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the first row bone b does exist, but after its child: a parent must be listed before the
    /// bones that name it. The expected path counts bones and slots by index and gives an animation
    /// by name.
    /// </summary>
    [Theory]
    [InlineData("""{"$type": "SkeletonData", "bones": [{"name": "a", "parent": "b"}, {"name": "b"}]}""", "bones[0].parent")]
    [InlineData("""{"$type": "SkeletonData", "bones": [{"name": "a"}], "slots": [{"name": "s", "bone": "x"}]}""", "slots[0].bone")]
    [InlineData("""{"$type": "SkeletonData", "bones": [{"name": "a"}], "animations": [{"name": "w", "bones": [{"bone": "z"}]}]}""", "animations[w].bones[0].bone")]
    public void Content_naming_a_missing_bone_or_slot_is_refused_with_the_file_and_member(string json, string member)
    {
        var sink = new ListLogSink();
        using var engine = Ui.Engine(sink: sink);
        var bundle = AssetBundle.LoadFromMemory(Bundles.With("fx.assetbundle", ("fx/arm.asset.json", AssetKind.Config, json)))!;
        // The load gives null, and the reason is found only in the log.
        Assert.Null(bundle.LoadAsset<SkeletonData>("fx/arm.asset.json"));
        Assert.Contains(sink.Errors, e => e.StartsWith("fx/arm.asset.json: ", StringComparison.Ordinal) && e.Contains(member, StringComparison.Ordinal));
    }
}
