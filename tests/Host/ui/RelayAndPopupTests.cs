/*
 * Covers how pointer events fall through, stop at or are handed on by overlays, the debug colours
 * of UICollision and PachinkoBall, and popups that open and close. Clicks are mostly aimed at the
 * screen centre, (640, 360), from which the rects are offset, and PointerRecorder logs what
 * arrives. The popup tests set callbacks, start an animation and step frames past its length,
 * since completion is reported from the frames. A popup with nothing to play reports within the
 * call instead.
 */
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven.Host.Tests;

/// <summary>Records which pointer events reach its object.</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Kept in order of arrival, so a test can compare the whole sequence.
    /// </summary>
    public List<string> Seen { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Seen.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Seen.Add("up");

    public void OnPointerClick(PointerEventData eventData) => Seen.Add("click");
}

public sealed class RelayAndPopupTests
{
    [Fact]
    public void A_click_passes_through_an_overlay_to_the_button_below()
    {
        using var host = new HostEngine();
        var canvas = UiScene.Canvas();
        var button = UiScene.Add<Image>(canvas, "button", 0, 0, 200, 80).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Added after the button, so it is hit first. It spans x 340 to 940 and y 160 to 560, the
        // button x 540 to 740 and y 320 to 400, so a click at (400, 200) lies on the overlay
        // alone.
        var overlay = UiScene.Add<VnEmpty4Raycast>(canvas, "overlay", 0, 0, 600, 400);
        overlay.SceneObject.AddComponent<UIEventPassThrough>().UIEventMask = UIEventType.IPointerClickHandler;
        // The graphic has no vertices to draw, yet it still catches the pointer.
        Assert.Equal(0, overlay.Mesh.VertexCount);

        UiScene.Click(host.Runtime, 640, 360);
        Assert.Equal(1, clicks);
        // Outside the button the overlay is the last hit, and nothing lies below it to take the click.
        UiScene.Click(host.Runtime, 400, 200);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_mask_picks_the_events_that_fall_through()
    {
        using var host = new HostEngine();
        var canvas = UiScene.Canvas();
        var below = UiScene.Add<Image>(canvas, "below", 0, 0, 200, 80).SceneObject.AddComponent<PointerRecorder>();
        var overlay = UiScene.Add<VnEmpty4Raycast>(canvas, "overlay", 0, 0, 600, 400);
        // 10 sets the bits 8 and 2, so two kinds of event fall through: down and click arrive
        // below, up does not.
        overlay.SceneObject.AddComponent<UIEventPassThrough>().UIEventMask = (UIEventType)10;
        UiScene.Click(host.Runtime, 640, 360);
        Assert.Equal(["down", "click"], below.Seen);
    }

    [Fact]
    public void An_empty_raycast_target_blocks_what_lies_behind_it_and_a_deliverer_reaches_only_its_targets()
    {
        using var host = new HostEngine();
        var canvas = UiScene.Canvas();
        var behind = UiScene.Add<Image>(canvas, "behind", 0, 0, 200, 80).SceneObject.AddComponent<PointerRecorder>();
        var parent = UiScene.Add<Image>(canvas, "parent", 300, 0, 100, 100).SceneObject.AddComponent<PointerRecorder>();
        // The child has no handler of its own. A click delivered to it must not climb to the
        // parent, whose recorder would show it.
        var child = UiScene.Rect(parent, "child", 0, 0, 10, 10);
        // Spans x 290 to 390, while the shield begins at 490, so a click at the centre can reach
        // it only through the deliverer.
        var target = UiScene.Add<Image>(canvas, "target", -300, 0, 100, 100).SceneObject.AddComponent<PointerRecorder>();
        var shield = UiScene.Add<VnEmpty4Raycast>(canvas, "shield", 0, 0, 300, 200);
        shield.SceneObject.AddComponent<UIEventDeliverer_PointerClick>().eventHandlers = [child.SceneObject, target.SceneObject];
        UiScene.Click(host.Runtime, 640, 360);
        Assert.Empty(behind.Seen);
        Assert.Empty(parent.Seen);
        // The deliverer hands on the click alone, without the down and up that came before it.
        Assert.Equal(["click"], target.Seen);
    }

    [Fact]
    public void The_debug_palette_is_built_on_first_use_from_the_image_for_ball_and_collision_alike()
    {
        using var host = new HostEngine();
        var canvas = UiScene.Canvas();
        var piece = UiScene.Add<Image>(canvas, "piece", 0, 0, 50, 50);
        var collision = piece.SceneObject.AddComponent<UICollision>();
        var ball = piece.SceneObject.AddComponent<PachinkoBall>();
        var other = UiScene.Add<Image>(canvas, "other", 100, 0, 50, 50);
        // Adding the components builds nothing; the first highlight fills the palette.
        Assert.All(collision.mats, Assert.Null);

        // The materials come from the Image on the component's own object, but the colour lands on
        // the transform passed in.
        collision.Hightlight(other.Transform, 2);
        Assert.Equal(new Color(0, 1, 1, 1), other.Material!.Color);
        // Index 9 is outside the palette and leaves the earlier colour as it was.
        collision.Hightlight(other.Transform, 9);
        Assert.Equal(new Color(0, 1, 1, 1), other.Material!.Color);
        ball.Hightlight(other.Transform, 3);
        // The green and blue parts are 235 / 255 and 4 / 255.
        Assert.Equal(new Color(1, 0.92156863f, 0.015686275f, 1), other.Material!.Color);
        Assert.NotNull(collision.default_mat);
    }

    /// <summary>A shown window whose popup animator plays the states of <see cref="Popup"/>.</summary>
    private static OpenCloseAnimator PopupWindow(float closeLength, bool loop)
    {
        // Created inactive, so that the animator has its controller and the popup its animator
        // before the window is activated.
        var window = UiScene.Rect(UiScene.Canvas(), "window", 0, 0, 300, 200, active: false);
        window.SceneObject.AddComponent<Animator>().runtimeAnimatorController = Popup(closeLength, loop);
        var popup = window.SceneObject.AddComponent<OpenCloseAnimator>();
        window.SceneObject.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Builds one layer with an Idle, an Open and a Close state. Idle comes first and has no clip,
    /// so the window rests until a play call. The loop flag goes to both the close clip's wrap mode
    /// and its state, which keeps the two in agreement.
    /// </summary>
    internal static AnimatorController Popup(float closeLength, bool loop)
    {
        var open = new AnimationClip("open") { WrapMode = ClipWrapMode.ClampForever };
        open.Length = 0.25f;
        open.SetCurve("", typeof(Transform), "LocalScale.x", Curve.Linear(0, 0, 0.25f, 1));
        var close = new AnimationClip("close") { WrapMode = loop ? ClipWrapMode.Loop : ClipWrapMode.ClampForever };
        close.Length = closeLength;
        close.SetCurve("", typeof(Transform), "LocalScale.x", Curve.Linear(0, 1, closeLength, 0));
        var layer = new AnimatorLayer { Name = "Base" };
        layer.States.Add(new AnimatorState { Name = "Idle" });
        layer.States.Add(new AnimatorState { Name = "Open", Clip = open });
        layer.States.Add(new AnimatorState { Name = "Close", Clip = close, Loop = loop });
        var controller = new AnimatorController();
        controller.Layers.Add(layer);
        return controller;
    }

    /// <summary>
    /// A looping close does not come to rest at its end, so the end has to be told from the time
    /// played, and it must be reported once although the clip goes round again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_popup_reports_its_close_once_when_the_close_state_has_run_its_length(bool loop)
    {
        using var host = new HostEngine();
        var popup = PopupWindow(0.5f, loop);
        // An empty list of open sounds leaves the default "openwindow" in place.
        popup.UpdateParameters("Open", -1, 0, [], "Close", -1, 0, null!);
        Assert.Equal(["openwindow"], popup.mOpenAudioNameList);
        var opened = 0;
        var closed = 0;
        popup.OnOpenCompleted = () => opened++;
        popup.OnCloseCompleted = () => closed++;

        popup.PlayOpenAnimation();
        host.Runtime.StepFrames(30, UiScene.Frame);
        Assert.Equal(1, opened);
        popup.PlayCloseAnimation();
        // 20 frames fall short of the 0.5 second close; the 60 after them run past it.
        host.Runtime.StepFrames(20, UiScene.Frame);
        Assert.Equal(0, closed);
        host.Runtime.StepFrames(60, UiScene.Frame);
        Assert.Equal(1, closed);
        Assert.False(popup.playingClose);
    }

    [Fact]
    public void A_popup_replayed_from_its_own_completion_from_Lua_is_watched_and_reported_again()
    {
        using var host = new HostEngine();
        var popup = PopupWindow(0.25f, false);
        using var lua = ListsFromLuaTests.Lua();
        // Each completion plays its animation once more: the second play must be reported in its turn.
        lua.DoString("""
            heard = {}
            function replay(p)
                p:UpdateParameters("Open", -1, 0, nil, "Close", -1, 0, nil)
                p.OnOpenCompleted = function()
                    heard[#heard + 1] = "opened"
                    if #heard == 1 then p:PlayOpenAnimation() end
                end
                p.OnCloseCompleted = function()
                    heard[#heard + 1] = "closed"
                    if #heard == 3 then p:PlayCloseAnimation() end
                end
                p:PlayOpenAnimation()
            end
            """);
        // The first open brings heard to 1 and replays, the second brings it to 2 and stops. After
        // PlayCloseAnimation the first close brings it to 3 and replays, and the second ends at 4.
        // Each run of 60 frames leaves time for two plays of 0.25 seconds.
        lua.GetFunction<Action<OpenCloseAnimator>>("replay")!(popup);
        host.Runtime.StepFrames(60, UiScene.Frame);
        popup.PlayCloseAnimation();
        host.Runtime.StepFrames(60, UiScene.Frame);
        // A play started inside a completion must keep its playing flag when the callback returns,
        // or the second run would go unwatched and be missing here.
        Assert.Equal("opened,opened,closed,closed", (string)lua.DoString("return table.concat(heard, ',')")[0]!);
        Assert.False(popup.playingOpen || popup.playingClose);
    }

    [Fact]
    public void A_popup_without_its_animation_closes_at_once_and_parameters_keep_what_is_not_given()
    {
        using var host = new HostEngine();
        var bare = new SceneObject("bare");
        // The object has neither an animator nor a clip player, so there is no end to wait for.
        // Both components report the close inside the play call, without a frame; a caller waiting
        // for it would otherwise wait for ever.
        var clips = bare.AddComponent<OpenCloseAnimation>();
        var animator = bare.AddComponent<OpenCloseAnimator>();
        var closed = new List<string>();
        clips.OnCloseCompleted = () => closed.Add("clips");
        animator.OnCloseCompleted = () => closed.Add("animator");
        clips.PlayCloseAnimation();
        animator.PlayCloseAnimation();
        Assert.Equal(["clips", "animator"], closed);

        animator.UpdateParameters("Open", 1, 0.5f, ["a"], "Close", 2, 0, ["b"]);
        // An empty name, an empty list and layer -2 keep the earlier value. Layer -1 is a value in
        // its own right and replaces 2, and the times are overwritten in either case.
        animator.UpdateParameters("", -2, 0.25f, [], "", -1, 0.75f, null!);
        Assert.Equal(("Open", 1, 0.25f, "Close", -1, 0.75f), (animator.mOpenAnimationName, animator.mAnimatorOpenLayer,
            animator.mAnimatorOpenNormalizedTime, animator.mCloseAnimationName, animator.mAnimatorCloseLayer, animator.mAnimatorCloseNormalizedTime));
        Assert.Equal(["a"], animator.mOpenAudioNameList);
    }

    [Fact]
    public void A_clip_popup_reports_the_end_of_its_close_clip_once()
    {
        using var host = new HostEngine();
        var window = new SceneObject("window");
        window.SetActive(false);
        var player = window.AddComponent<ClipPlayer>();
        // Activating the window must not start a clip by itself; the play call below does that.
        player.playAutomatically = false;
        var close = new AnimationClip("close") { WrapMode = ClipWrapMode.Once };
        close.Length = 0.3f;
        close.SetCurve("", typeof(Transform), "LocalScale.y", Curve.Linear(0, 1, 0.3f, 0));
        var popup = window.AddComponent<OpenCloseAnimation>();
        popup.closeAnimation = close;
        var events = window.AddComponent<UIAnimationEventListener>();
        window.SetActive(true);
        var closed = 0;
        popup.OnCloseCompleted = () => closed++;
        popup.PlayCloseAnimation();
        host.Runtime.StepFrames(10, UiScene.Frame);
        Assert.Equal(0, closed);
        // Ten frames put the clip between 0.1 and 0.2 of its 0.3 seconds, so the close is not yet
        // due.
        Assert.InRange(events.GetClipTime("close"), 0.1f, 0.2f);
        host.Runtime.StepFrames(30, UiScene.Frame);
        Assert.Equal(1, closed);
        // An unknown clip name gives -1, which cannot be taken for a playing time.
        Assert.Equal(-1, events.GetClipTime("missing"));

        var heard = 0;
        // Listeners under one name add up rather than replace each other: 1 + 10 = 11. An event
        // without listeners is ignored, and removing the name drops both, so the last call leaves
        // the total at 11.
        events.AddListener("hit", () => heard++);
        events.AddListener("hit", () => heard += 10);
        events.ExecuteEvent("hit");
        events.ExecuteEvent("nobody");
        events.RemoveListener("hit");
        events.ExecuteEvent("hit");
        Assert.Equal(11, heard);
    }
}
