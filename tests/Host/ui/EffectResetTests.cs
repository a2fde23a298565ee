/*
 * Tests the components that put a pooled-style effect back to its starting state when it is
 * enabled again: skeletons, trails, lightning lines, bezier paths and fades. Objects are built
 * inactive and switched on by the test, so the enabling itself is what triggers the reset. Time
 * moves only when a test steps the runtime, with fixed step lengths, so expected angles, delays
 * and fade levels can be worked out from the number of steps.
 */
using System.Numerics;
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven.Host.Tests.UI;

public sealed class EffectResetTests : IDisposable
{
    private readonly HostEngine engine = new();

    public void Dispose() => engine.Dispose();

    private const float Frame = 1f / 60;

    /// <summary>One bone that turns from 0 to 90 degrees over a second, with one image.</summary>
    internal static SkeletonData Spinner()
    {
        // A 4 by 4 texture is enough, since the attachment sets its own size of 40 by 40.
        var texture = new Texture2D("atlas", 4, 4);
        texture.Fill(Color.White);
        var data = new SkeletonData
        {
            bones = [new BoneData { name = "root" }],
            slots = [new SlotData { name = "body", bone = "root", attachment = "body", attachments = { ["body"] = new AttachmentData { texture = texture, size = new Vector2(40, 40) } } }],
            animations = [new SkeletonAnimation { name = "spin", bones = [new BoneTrack { bone = "root", rotate = [new FloatKey { time = 0 }, new FloatKey { time = 1, value = 90 }] }] }],
        };
        // Called once bones, slots and animations are all filled in, before any graphic uses the
        // data.
        data.Prepare();
        return data;
    }

    private static (SceneObject Effect, SkeletonGraphic Graphic) SkeletonEffect<TReset>() where TReset : Component
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var effect = new SceneObject("effect");
        effect.AddComponent<UiTransform>().SetParent(canvas.Transform, false);
        // Switched off before the child and the reset component are added, so nothing is enabled
        // until the caller activates the effect.
        effect.SetActive(false);
        var child = new SceneObject("skeleton");
        child.AddComponent<UiTransform>().SetParent(effect.Transform, false);
        var graphic = child.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataAsset = Spinner();
        graphic.startingAnimation = "spin";
        // Added last, when the skeleton child and its starting animation are already in place for
        // the reset to find.
        effect.AddComponent<TReset>();
        return (effect, graphic);
    }

    [Fact]
    public void ResetSpine_puts_the_transform_home_and_restarts_the_starting_animation_each_time_it_is_enabled()
    {
        var (effect, graphic) = SkeletonEffect<ResetSpine>();
        effect.SetActive(true);
        engine.Runtime.StepFrames(30, Frame);
        // 30 frames of 1/60 s are half of the one-second turn, about 45 degrees; the range allows
        // for rounding and a frame's difference.
        Assert.InRange(graphic.Skeleton!.Bones[0].Rotation, 40, 50);
        effect.SetActive(false);
        // Moved and scaled while inactive, as a previous user of the effect might leave it.
        effect.Transform.LocalPosition = new Vector3(5, 6, 0);
        effect.Transform.LocalScale = new Vector3(2, 2, 2);
        effect.SetActive(true);
        Assert.Equal((Vector3.Zero, Vector3.One), (effect.Transform.LocalPosition, effect.Transform.LocalScale));
        // No frame has run since the effect was enabled, so the pose itself, and not just the
        // track time, must be reset during enabling.
        Assert.Equal(0, graphic.Skeleton!.Bones[0].Rotation);
        Assert.Equal(0, graphic.AnimationState!.GetCurrent(0)!.TrackTime);
    }

    [Fact]
    public void ResetSpine_without_a_skeleton_only_resets_the_transform()
    {
        var o = new SceneObject("plain");
        o.SetActive(false);
        o.AddComponent<ResetSpine>();
        // There is no skeleton anywhere on this object; the reset must still clear the rotation
        // without failing.
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        o.SetActive(true);
        Assert.Equal(Vector3.Zero, o.Transform.LocalEulerAngles);
    }

    [Fact]
    public void ResetEffect_reinitialises_its_skeletons_when_enabled()
    {
        var (effect, graphic) = SkeletonEffect<ResetEffect>();
        effect.SetActive(true);
        engine.Runtime.StepFrames(30, Frame);
        effect.SetActive(false);
        effect.SetActive(true);
        // Before the second enabling the bone stood near 45 degrees, so 0 shows that the skeleton
        // was set up anew.
        Assert.Equal(0, graphic.Skeleton!.Bones[0].Rotation);
    }

    [Fact]
    public void A_trail_reset_shows_no_trail_for_exactly_one_frame_then_the_old_length()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var effect = new SceneObject("effect");
        effect.Transform.SetParent(canvas.Transform, false);
        effect.SetActive(false);
        var trail = new SceneObject("trail").AddComponent<TrailRenderer>();
        trail.Transform.SetParent(effect.Transform, false);
        // The length the reset has to remember while it holds the trail at -1.
        trail.Time = 0.4f;
        effect.AddComponent<ResetEffect>();
        var list = DrawSystem.Of(engine.Runtime).List;

        effect.SetActive(true);
        Assert.Equal(-1, trail.Time);
        // Exactly one step: the frame draws nothing, and the old 0.4 is back by its end.
        engine.Runtime.Step(Frame);
        Assert.Equal(0, list.IndexCount);
        Assert.Equal(0.4f, trail.Time);
        engine.Runtime.Step(Frame);
        // A trail needs movement to have any length, so it is moved 50 units before checking that
        // something is drawn.
        trail.Transform.Position = new Vector3(50, 0, 0);
        engine.Runtime.Step(Frame);
        Assert.True(list.IndexCount > 0);

        effect.SetActive(false);
        // Putting the effect away clears the recorded points, so the next use cannot start with a
        // streak from the old place.
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void The_lightning_reset_moves_the_line_and_reports_arrival_once_after_its_delay_then_forgets_listeners_when_put_away()
    {
        var o = new SceneObject("bolt");
        o.SetActive(false);
        var line = new SceneObject("line").AddComponent<LightningLine>();
        line.Transform.SetParent(o.Transform, false);
        var reset = o.AddComponent<ResetAnimatedLineStartEndPoint>();
        o.SetActive(true);
        var arrived = 0;
        // Added after activation, because deactivating the object drops the listeners; a caller
        // has to subscribe again for each use.
        reset.onPathCompleted.AddListener(() => arrived++);
        reset.ResetStartEndPoint(new Vector3(1, 2, 0), new Vector3(300, 40, 0));
        Assert.Equal((new Vector3(1, 2, 0), new Vector3(300, 40, 0)), (line.StartPosition, line.EndPosition));
        // Five steps come to 0.095 s, still before arrival; two more make 0.133 s, past it. The
        // delay therefore lies between the two.
        engine.Runtime.StepFrames(5, 0.019);
        Assert.Equal(0, arrived);
        engine.Runtime.StepFrames(2, 0.019);
        Assert.Equal(1, arrived);
        // Another 0.38 s shows that the arrival is not reported again.
        engine.Runtime.StepFrames(20, 0.019);
        Assert.Equal(1, arrived);
        o.SetActive(false);
        Assert.Equal(0, reset.onPathCompleted.ListenerCount);
    }

    [Fact]
    public void The_bezier_reset_moves_the_ends_straightens_on_request_and_hands_out_the_walker_event()
    {
        var o = new SceneObject("fly");
        o.SetActive(false);
        var spline = new SceneObject("path").AddComponent<BezierSpline>();
        spline.Transform.SetParent(o.Transform, false);
        for (var i = 0; i < 3; i++)
        {
            var p = new SceneObject("p" + i).AddComponent<BezierPoint>();
            p.Transform.SetParent(spline.Transform, false);
            p.Transform.LocalPosition = new Vector3(i * 10, 50, 0);
            // Handles pointing 80 up make the path bulge, so the straightening has something to
            // remove.
            p.handleOut = new Vector3(0, 80, 0);
        }
        // The spline collects its points here; spline[0] is used just below.
        spline.Refresh();
        var handle = new SceneObject("glow");
        handle.Transform.SetParent(spline[0].Transform, false);
        // An offset child of the first point, which the reset must bring back to its parent's
        // position.
        handle.Transform.LocalPosition = new Vector3(7, 7, 0);
        var walker = new SceneObject("coin").AddComponent<BezierWalkerWithTime>();
        walker.Transform.SetParent(o.Transform, false);
        walker.spline = spline;
        var reset = o.AddComponent<ResetBezierStartEndPoint>();
        reset.linear = true;
        o.SetActive(true);

        // Only the two ends move; the middle point keeps its place at (10, 50, 0). A quarter of
        // the way is thus halfway along the first piece, from (0, 0, 0) to (10, 50, 0), which
        // gives (5, 25, 0).
        reset.ResetStartEndPoint(new Vector3(0, 0, 0), new Vector3(200, 0, 0));
        Assert.Equal(Vector3.Zero, handle.Transform.LocalPosition);
        Assert.Equal(new Vector3(200, 0, 0), spline.GetPoint(1));
        // Straightened: the path runs through the middle point by straight pieces, none of the old bulge left.
        Assert.Equal(new Vector3(5, 25, 0), spline.GetPoint(0.25f));
        // The same event object, not a copy, so listeners added through the reset are the ones the
        // walker calls.
        Assert.Same(walker.onPathCompleted, reset.GetOnCompleteEvent());
        var done = 0;
        reset.GetOnCompleteEvent()!.AddListener(() => done++);
        // 90 frames are 1.5 s, long enough for the walker to finish; the listener must have run
        // once and the coin must rest on the new end.
        engine.Runtime.StepFrames(90, Frame);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(200, 0, 0), walker.Transform.Position);
    }

    [Fact]
    public void Fades_of_skeletons_and_ui_effects_reach_their_targets()
    {
        // The fade component takes the place of the reset in the helper, so it too starts on the
        // first activation.
        var (effect, graphic) = SkeletonEffect<SpineFadeIn>();
        var image = new SceneObject("image").AddComponent<Image>();
        var ui = image.SceneObject.AddComponent<UIEffect>();
        effect.SetActive(true);
        // Already transparent before any frame runs, so the skeleton never flashes at full
        // strength.
        Assert.Equal(0, graphic.Color.A);
        ui.DOGreyFade(0, 0.3f);
        ui.DOColorFade(Color.Red, 0.3f);
        engine.Runtime.StepFrames(6, Frame);
        // Six frames are 0.1 s, when the skeleton must be partly visible; after 36 frames, 0.6 s
        // in all, the 0.3 s fades of the image are over too and must sit exactly on their targets.
        Assert.InRange(graphic.Color.A, 0.3f, 0.7f);
        engine.Runtime.StepFrames(30, Frame);
        Assert.Equal(1, graphic.Color.A);
        Assert.Equal((0f, Color.Red), (ui.EffectFactor, ui.EffectColor));
    }
}
