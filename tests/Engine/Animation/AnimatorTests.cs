/*
 * Checks how an Animator moves through a controller's states and what it writes to the scene on
 * the way. A test builds a popup with a panel, puts an Animator on the root and gives it a
 * controller, mostly put together by the State, Layer and Controller helpers and once read from
 * JSON. It then steps the engine by set amounts of time and compares the panel and the reported
 * state with numbers worked out from straight-line clips. Time carries over from step to step
 * within a test, so adding or resizing a step shifts the expected values after it.
 */
using System.Numerics;
using System.Text;

namespace QuartzHaven.Engine.Tests;

// Frames are stepped a quarter second at a time or less: a longer frame is cut to the engine's longest frame.

public sealed class AnimatorTests
{
    /// <summary>
    /// Looping is set on the state, apart from the clip's own wrap mode: a clip built as Once still
    /// repeats when its state has loop set, which the tests that run past 1 s rely on. A null clip
    /// gives a state that drives nothing.
    /// </summary>
    private static AnimatorState State(string name, AnimationClip? clip, bool loop = false, params AnimatorTransition[] transitions)
    {
        var state = new AnimatorState { Name = name, Clip = clip, Loop = loop };
        state.Transitions.AddRange(transitions);
        return state;
    }

    /// <summary>
    /// The order of the layers gives their indexes, so the first one passed is layer 0 in calls
    /// such as GetCurrentAnimatorStateInfo(0) and the second is layer 1 in SetLayerWeight.
    /// </summary>
    private static AnimatorController Controller(AnimatorParameter[] parameters, params AnimatorLayer[] layers)
    {
        var controller = new AnimatorController();
        controller.Parameters.AddRange(parameters);
        controller.Layers.AddRange(layers);
        return controller;
    }

    /// <summary>
    /// No entry state is named here, so the animator starts in the first state passed; the order of
    /// the arguments matters to the tests.
    /// </summary>
    private static AnimatorLayer Layer(string name, params AnimatorState[] states)
    {
        var layer = new AnimatorLayer { Name = name };
        layer.States.AddRange(states);
        return layer;
    }

    /// <summary>
    /// The curve starts and ends at the same x, so the panel's position tells which state is
    /// showing, or how two are mixed, whatever the time within the clip.
    /// </summary>
    private static AnimationClip Hold(string name, float x, float length = 1) =>
        Anim.Clip(name, length).Line("Panel", typeof(UiTransform), "AnchoredPosition.x", x, x);

    /// <summary>
    /// With an exit time of 0.5 on a 1 s loop, the transition may be taken at 0.5 s, 1.5 s and so
    /// on, and then just if the trigger is set. The trigger is set at 0.75 s, after the first
    /// chance has gone by, so it has to stay set until 1.5 s.
    /// </summary>
    [Fact]
    public void A_trigger_transition_waits_for_its_exit_time_and_the_new_state_is_reported_by_name()
    {
        using var engine = Ui.Engine();
        var (root, panel) = Anim.Popup();
        var toOpen = new AnimatorTransition { Destination = "Open", HasExitTime = true, ExitTime = 0.5f };
        toOpen.Conditions.Add(new AnimatorCondition { Parameter = "open", Mode = AnimatorConditionMode.If });
        var open = Anim.Clip("open", 1).Line("Panel", typeof(UiTransform), "AnchoredPosition.x", 0, 100);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller(
            [new AnimatorParameter { Name = "open", Type = AnimatorParameterType.Trigger }],
            Layer("Base", State("Idle", Hold("idle", -50), loop: true, toOpen), State("Open", open)));

        engine.StepFrames(3, 0.25); // past the exit time of the first loop with no trigger set
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        animator.SetTrigger("open");
        engine.StepFrames(2, 0.25); // 1.25 s: the second loop has not reached its exit time yet
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // A looping state's normalised time counts its loops, so a watcher can see it pass 1.
        Assert.Equal(1.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(-50, panel.Position().X, 3);
        // This frame reaches 1.5 s, the second loop's exit time. Open begins at time 0 here, so
        // the two frames further down bring it to 0.5 s of its 1 s clip, where x is 50.
        engine.Step(0.25);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Open"));
        // A state answers to its plain name and to its name with the layer's in front.
        Assert.True(info.IsName("Base.Open"));
        Assert.False(info.IsName("Idle"));
        Assert.False(animator.GetBool("open")); // the transition used up the trigger
        engine.StepFrames(2, 0.25);
        Assert.Equal(50, panel.Position().X, 3);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(1, animator.GetCurrentAnimatorStateInfo(0).length);
    }

    /// <summary>
    /// The two states hold x at -100 and 100, so the position gives the weight of the blend
    /// directly: halfway it is -100 x 0.5 + 100 x 0.5 = 0.
    /// </summary>
    [Fact]
    public void A_transition_with_a_duration_blends_the_two_states_linearly()
    {
        using var engine = Ui.Engine();
        var (root, panel) = Anim.Popup();
        var go = new AnimatorTransition { Destination = "B", Duration = 1 };
        go.Conditions.Add(new AnimatorCondition { Parameter = "level", Mode = AnimatorConditionMode.Greater, Threshold = 2 });
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller(
            [new AnimatorParameter { Name = "level", Type = AnimatorParameterType.Int }],
            Layer("Base", State("A", Hold("a", -100), true, go), State("B", Hold("b", 100), true)));
        engine.Step(0.25);
        // Greater is strict: a level equal to the threshold of 2 must leave the animator in A, and
        // 3 lets it go.
        animator.SetInteger("level", 2);
        engine.Step(0.25);
        Assert.Equal(-100, panel.Position().X, 3);
        animator.SetInteger("level", 3);
        // The blend begins at weight 0 in this frame. Two more quarter seconds make half of the
        // duration of 1, and four complete it.
        engine.Step(0.25); // the transition starts
        engine.StepFrames(2, 0.25);
        Assert.Equal(0, panel.Position().X, 3);
        engine.StepFrames(2, 0.25);
        Assert.Equal(100, panel.Position().X, 3);
    }

    /// <summary>
    /// The clip lasts 2 s, so a time mistaken for seconds would show up: 0.25 has to give x = 25,
    /// not 12.5. At 1 the state, which does not loop, shows its last frame instead of wrapping
    /// round to 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 25)]
    [InlineData(0.75f, 75)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    public void Speed_zero_with_play_at_a_normalised_time_shows_the_clip_at_that_time(float at, float x)
    {
        using var engine = Ui.Engine();
        var (root, panel) = Anim.Popup();
        var scroll = Anim.Clip("scroll", 2)
            .Line("Panel", typeof(UiTransform), "AnchoredPosition.x", 0, 100)
            .Line("Panel", typeof(Image), "Color.a", 1, 0);
        var animator = root.AddComponent<Animator>();
        // The entry state has no clip, so the panel's values can come from nothing but the state
        // played below.
        animator.runtimeAnimatorController = Controller([], Layer("Base", State("Idle", null), State("scroll", scroll)));
        animator.speed = 0;
        Assert.True(animator.HasState(0, Animator.StringToHash("scroll")));
        // A layer index past the end gives false and does not throw.
        Assert.False(animator.HasState(1, Animator.StringToHash("scroll")));

        // With -1 for the layer the caller names no layer, and the state is found in layer 0.
        animator.Play("scroll", -1, at);
        Assert.Equal(x, panel.Position().X, 3); // at once, not a frame late
        engine.StepFrames(3, 0.25);
        Assert.Equal(x, panel.Position().X, 3);
        Assert.Equal(1 - at, panel.Color.A, 3);
        Assert.Equal(at, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    /// <summary>
    /// Showing an object again enables its components in turn, and an animator that is enabled goes
    /// back to its entry state. A pose asked for by another component's enable hook must survive
    /// that, whether the hook runs before or after the animator's own. The two ways of adding the
    /// components cover both orders.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pose_played_by_a_neighbour_enable_hook_holds_whichever_comes_first_and_an_unposed_animator_starts_over(bool animatorFirst)
    {
        using var engine = Ui.Engine();
        var (root, panel) = Anim.Popup();
        var scroll = Anim.Clip("scroll", 1).Line("Panel", typeof(UiTransform), "AnchoredPosition.x", 0, 100);
        var walk = Anim.Clip("walk", 1).Line("Panel", typeof(UiTransform), "AnchoredPosition.x", -50, 50);
        var controller = Controller([], Layer("Base", State("Walk", walk), State("scroll", scroll)));
        Animator animator;
        PoseOnEnable pose;
        if (animatorFirst)
        {
            animator = root.AddComponent<Animator>();
            pose = root.AddComponent<PoseOnEnable>();
        }
        else
        {
            pose = root.AddComponent<PoseOnEnable>();
            animator = root.AddComponent<Animator>();
        }
        animator.runtimeAnimatorController = controller;
        animator.speed = 0;
        pose.animator = animator;
        pose.at = 0.6f;
        animator.Play("scroll", -1, pose.at);
        engine.Step(0.25);

        root.SetActive(false);
        // Clears what the earlier frame wrote, so that 60 can come back just by the animator
        // applying the pose again. The entry state Walk could not give it, as its x ends at 50.
        panel.UiTransform.AnchoredPosition = Vector2.Zero;
        root.SetActive(true);
        engine.StepFrames(2, 0.25);
        Assert.Equal(60, panel.Position().X, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("scroll"));

        // Without a pose asked for, a shown-again animator plays its entry state from the start.
        pose.Enabled = false;
        // Time has to run again for the restart to be seen. Walk is both the entry state and the
        // one played, so its name proves nothing: one frame after a restart the time is 0.25,
        // while a kept time would read 0.75.
        animator.speed = 1;
        animator.Play("Walk", -1, 0.5f);
        root.SetActive(false);
        root.SetActive(true);
        engine.Step(0.25);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    /// <summary>Plays the state "scroll" at a stored time whenever it is enabled, as a scrubbed list cell does.</summary>
    private sealed class PoseOnEnable : Component
    {
        /// <summary>
        /// Empty while the component is being added, since the test assigns it afterwards; the
        /// enable hook then does nothing.
        /// </summary>
        public Animator? animator;
        /// <summary>
        /// Normalised time, from 0 at the clip's start to 1 at its end.
        /// </summary>
        public float at;

        protected override void OnEnable() => animator?.Play("scroll", -1, at);
    }

    /// <summary>
    /// The state's own speed and its speed parameter multiply, and a layer above the base mixes in
    /// by its weight.
    /// </summary>
    [Fact]
    public void Manual_update_speed_multiplier_and_a_lighter_layer_combine()
    {
        using var engine = Ui.Engine();
        var (root, panel) = Anim.Popup();
        var run = Anim.Clip("run", 1, ClipWrapMode.Loop).Line("Panel", typeof(UiTransform), "AnchoredPosition.x", 0, 100);
        var running = State("Run", run, loop: true);
        running.Speed = 2;
        running.SpeedParameter = "pace";
        var overlay = Layer("Overlay", State("Lift", Anim.Clip("lift", 1).Line("Panel", typeof(UiTransform), "AnchoredPosition.x", 200, 200)));
        overlay.Weight = 0.5f;
        var animator = root.AddComponent<Animator>();
        // Disabled, the animator is left alone by the engine's frames and moves just by the direct
        // calls to Update.
        animator.Enabled = false;
        animator.runtimeAnimatorController = Controller([new AnimatorParameter { Name = "pace", DefaultValue = 0.25f }], Layer("Base", running), overlay);

        animator.Update(0.5f); // 0.5 s at 2 x 0.25: a quarter of the clip
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).speed, 4);
        // The base layer gives 25 at a quarter of its clip, and the overlay pulls halfway towards
        // its 200, which makes 112.5.
        Assert.Equal((25 + 200) / 2f, panel.Position().X, 3);
        // At weight 0 the overlay no longer counts. The pace of 1 makes the speed 2, so 0.25 s
        // adds half a clip to the quarter already played, and x is 75.
        animator.SetLayerWeight(1, 0);
        animator.SetFloat("pace", 1);
        animator.Update(0.25f);
        Assert.Equal(75, panel.Position().X, 3);
        engine.StepFrames(4, 0.25); // a disabled animator stays put
        Assert.Equal(75, panel.Position().X, 3);
    }

    /// <summary>
    /// Calls made before a controller is set have no effect. With one set, an unknown state,
    /// parameter or transition target gives a warning that quotes the name, and the current state
    /// keeps playing, as x = 10 shows.
    /// </summary>
    [Fact]
    public void Without_a_controller_nothing_animates_and_bad_names_are_reported_not_thrown()
    {
        var sink = new ListLogSink();
        using var engine = Ui.Engine(sink: sink);
        var (root, panel) = Anim.Popup();
        var animator = root.AddComponent<Animator>();
        animator.Play("Open", 0, 0.5f);
        animator.SetTrigger("open");
        engine.StepFrames(2, 0.25);
        Assert.Equal(default, animator.GetCurrentAnimatorStateInfo(0));
        Assert.Equal(0, animator.layerCount);

        var broken = new AnimatorTransition { Destination = "Nowhere", HasExitTime = true };
        animator.runtimeAnimatorController = Controller([], Layer("Base", State("Idle", Hold("idle", 10), true, broken)));
        animator.Play("Missing");
        animator.SetBool("flag", true);
        engine.Step(0.25);
        Assert.Equal(10, panel.Position().X, 3);
        var warnings = string.Join('\n', sink.Lines.Where(l => l.Kind == LogKind.Warning).Select(l => l.Text));
        Assert.Contains("\"Nowhere\"", warnings);
        Assert.Contains("\"Missing\"", warnings);
        Assert.Contains("\"flag\"", warnings);
        Assert.Empty(sink.Errors);
    }

    /// <summary>
    /// The entry state is listed second in the JSON, so playing it proves that the entryState field
    /// is read and not just the first state taken.
    /// </summary>
    [Fact]
    public void A_controller_from_content_plays_its_entry_state_and_fires_the_clips_events()
    {
        using var engine = Ui.Engine();
        var (root, panel) = Anim.Popup();
        var recorder = root.AddComponent<EventRecorder>();
        var clip = Hold("pulse", 30);
        clip.AddEvent(new ClipEvent(0.5f, "Hit", "pulse"));
        // Stands in for the content store: it knows the clip by one path and reports failure for
        // other paths.
        AssetFinder find = (string path, Type type, out Asset? asset) =>
        {
            asset = path == "anim/pulse.asset.json" ? clip : null;
            return asset != null;
        };
        const string json = """
            {"$type": "AnimatorController",
             "parameters": [{"name": "go", "type": "Bool"}],
             "layers": [{"name": "Base", "entryState": "Pulse", "states": [
               {"name": "Still"},
               {"name": "Pulse", "clip": {"$asset": "anim/pulse.asset.json"}, "loop": true,
                "transitions": [{"destination": "Still", "conditions": [{"parameter": "go", "mode": "If"}]}]}]}]}
            """;
        var controller = (AnimatorController)ContentJson.ReadConfig("popup", Encoding.UTF8.GetBytes(json), new ContentContext("anim/popup.asset.json", find));
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // This runs to 1.75 s of a 1 s loop, which passes the event at 0.5 s and again at 1.5 s,
        // hence two calls.
        engine.StepFrames(7, 0.25);
        Assert.Equal(30, panel.Position().X, 3);
        Assert.Equal(["pulse", "pulse"], recorder.Calls);
        // The transition has no exit time in the JSON, so it is taken in the next frame, wherever
        // the clip stands.
        animator.SetBool("go", true);
        engine.Step(0.25);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Still"));
    }

    /// <summary>
    /// The states A and B lead to each other without end, so the measured frames include
    /// transitions and blends as well as plain playback.
    /// </summary>
    [Fact]
    public void A_steady_frame_of_playing_animators_and_clip_players_allocates_nothing()
    {
        using var engine = Ui.Engine();
        for (var i = 0; i < 20; i++)
        {
            var (root, _) = Anim.Popup();
            var wave = Anim.Clip("wave", 1, ClipWrapMode.PingPong)
                .Line("Panel", typeof(UiTransform), "AnchoredPosition.y", 0, 50)
                .Line("Panel", typeof(Image), "Color.a", 0, 1);
            var next = new AnimatorTransition { Destination = "B", HasExitTime = true, ExitTime = 0.9f, Duration = 0.3f };
            var back = new AnimatorTransition { Destination = "A", HasExitTime = true, ExitTime = 0.9f, Duration = 0.3f };
            root.AddComponent<Animator>().runtimeAnimatorController =
                Controller([], Layer("Base", State("A", wave, true, next), State("B", wave, true, back)));
            var player = root.AddComponent<ClipPlayer>();
            // The empty path means the player's own object. The player turns the root while the
            // animator drives the panel, so they do not write to the same values.
            player.clip = Anim.Clip("spin", 1, ClipWrapMode.Loop).Line("", typeof(Transform), "LocalEulerAngles.z", 0, 360);
            Assert.True(player.Play());
        }
        // Runs the players in first, so that what is allocated at the start of playback stays out
        // of the measured frames.
        engine.StepFrames(30);
        Assert.Equal(0, SteadyAllocation.Of(() => engine.StepFrames(120)));
    }
}
