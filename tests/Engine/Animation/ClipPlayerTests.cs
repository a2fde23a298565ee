/*
 * Checks that a ClipPlayer writes a clip's curves to the scene, fires its events and follows the
 * calls that start, blend, rewind and stop it. The tests mostly put a player on the root of a
 * popup, add clips under a name, play one and step the engine. The curves are mostly straight
 * lines, so an expected value is the elapsed share of the clip times its range. Events are read
 * back from an EventRecorder on the same object, and problems from a log sink. The last tests read
 * clips and a template from JSON instead of building them in code.
 */
using System.Numerics;
using System.Text;

namespace QuartzHaven.Engine.Tests;

// Frames are stepped a quarter second at a time or less: a longer frame is cut to the engine's longest frame.

public sealed class ClipPlayerTests
{
    /// <summary>
    /// After 0.25 s of a 1 s clip, y has gone a quarter of the way from -100 to 0, which is -75,
    /// and alpha is 0.25.
    /// </summary>
    [Fact]
    public void A_clip_moves_a_childs_anchored_position_and_fades_its_colour_along_the_curves()
    {
        using var engine = Ui.Engine();
        var (root, panel) = Anim.Popup();
        // Gives x a value of its own, so that a player that wrote the whole vector and not just y
        // would be caught.
        panel.UiTransform.AnchoredPosition = new Vector2(7, 0);
        var clip = Anim.Clip("open", 1)
            .Line("Panel", typeof(UiTransform), "AnchoredPosition.y", -100, 0)
            .Line("Panel", typeof(Image), "Color.a", 0, 1);
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(clip, "open");
        Assert.True(player.Play("open"));

        engine.Step(0.25);
        Assert.Equal(-75, panel.Position().Y, 3);
        Assert.Equal(7, panel.Position().X); // the channel no curve drives keeps its value
        Assert.Equal(0.25f, panel.Color.A, 3);
        Assert.Equal(1, panel.Color.R);
        Assert.True(player.IsPlaying("open"));

        engine.StepFrames(3, 0.25);
        Assert.Equal(0, panel.Position().Y, 3);
        Assert.Equal(1, panel.Color.A, 3);
        Assert.False(player.isPlaying); // a clip played once ends at its last frame
        // Frames after the end leave the last pose in place; y does not fall back to where it was
        // before playing.
        engine.StepFrames(2, 0.25);
        Assert.Equal(0, panel.Position().Y, 3);
    }

    /// <summary>
    /// In a loop the end at 1 s and the start of the next pass fall together and both fire. In
    /// ping-pong the ends are turning points that fire once: mid at 0.5 s, end at 1, mid at 1.5,
    /// start at 2, mid at 2.5. Clamped playback stays at the end without firing it again.
    /// </summary>
    public static TheoryData<ClipWrapMode, string> EventRuns => new()
    {
        // A 1 s clip with events at 0, 0.5 and 1, run for 2.6 s in tenths.
        { ClipWrapMode.Once, "start mid end" },
        { ClipWrapMode.ClampForever, "start mid end" },
        { ClipWrapMode.Loop, "start mid end start mid end start mid" },
        { ClipWrapMode.PingPong, "start mid end mid start mid" },
    };

    [Theory]
    [MemberData(nameof(EventRuns))]
    public void Events_fire_once_each_time_playback_passes_them(ClipWrapMode mode, string expected)
    {
        using var engine = Ui.Engine();
        var (root, _) = Anim.Popup();
        var recorder = root.AddComponent<EventRecorder>();
        var clip = Anim.Clip("beat", 1, mode);
        // The events are added out of order on purpose: they must fire by their time, not by when
        // they were added.
        clip.AddEvent(new ClipEvent(1, "Hit", "end"));
        clip.AddEvent(new ClipEvent(0, "Hit", "start"));
        clip.AddEvent(new ClipEvent(0.5f, "Hit", "mid"));
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(clip, "beat");
        player.Play("beat");
        // The run ends 0.1 s after the last expected event at 2.5 s, so small rounding errors in
        // the summed tenths cannot drop it.
        engine.StepFrames(26, 0.1);
        Assert.Equal(expected, string.Join(' ', recorder.Calls));
    }

    /// <summary>
    /// One 0.3 s frame covers three passes of a 0.1 s clip, so Ping is due at 0.05, 0.15 and 0.25
    /// s. The event without a receiver falls between them, and its failure must not keep the later
    /// ones from firing.
    /// </summary>
    [Fact]
    public void A_frame_that_spans_several_loops_fires_each_pass_and_a_missing_receiver_is_reported()
    {
        var sink = new ListLogSink();
        using var engine = Ui.Engine(sink: sink);
        var (root, _) = Anim.Popup();
        var recorder = root.AddComponent<EventRecorder>();
        var clip = Anim.Clip("fast", 0.1f, ClipWrapMode.Loop);
        clip.AddEvent(new ClipEvent(0.05f, "Ping"));
        clip.AddEvent(new ClipEvent(0.06f, "Nobody"));
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(clip, "fast");
        player.Play("fast");
        engine.Step(0.3);
        Assert.Equal(3, recorder.Calls.Count);
        // The error has to name both the function and the object, so that the faulty clip can be
        // found from the log.
        Assert.Contains(sink.Errors, e => e.Contains("Nobody") && e.Contains("\"Popup\""));
    }

    /// <summary>
    /// Half a second holds 50,000 passes of a 1e-5 s clip and vastly more of a 1e-30 s one, so
    /// firing once for each pass could hang the frame. The upper bound demands that passes are left
    /// out, the lower one that the event still fires.
    /// </summary>
    [Theory]
    [InlineData(1e-30f, ClipWrapMode.Loop)]
    [InlineData(1e-30f, ClipWrapMode.PingPong)]
    [InlineData(1e-5f, ClipWrapMode.Loop)]
    public void A_looping_clip_of_next_to_no_length_does_not_stall_the_frame_on_its_events(float length, ClipWrapMode mode)
    {
        using var engine = Ui.Engine();
        var (root, _) = Anim.Popup();
        var recorder = root.AddComponent<EventRecorder>();
        var clip = Anim.Clip("blink", length, mode);
        clip.AddEvent(new ClipEvent(0, "Ping"));
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(clip, "blink");
        player.Play("blink");
        engine.StepFrames(2, 0.25);
        Assert.InRange(recorder.Calls.Count, 1, 10_000);
    }

    /// <summary>
    /// Three curves fail in different ways: no such object, no such member, and no such channel of
    /// a member that exists. They give warnings, and the good curve still reaches 20, half of its
    /// 40, after 0.5 s.
    /// </summary>
    [Fact]
    public void Curves_that_name_a_missing_object_or_member_are_reported_and_the_rest_still_play()
    {
        var sink = new ListLogSink();
        using var engine = Ui.Engine(sink: sink);
        var (root, panel) = Anim.Popup();
        var clip = Anim.Clip("open", 1)
            .Line("Nowhere", typeof(UiTransform), "AnchoredPosition.y", 0, 1)
            .Line("Panel", typeof(UiTransform), "Wobble", 0, 1)
            .Line("Panel", typeof(UiTransform), "AnchoredPosition.q", 0, 1)
            .Line("Panel", typeof(UiTransform), "AnchoredPosition.x", 0, 40);
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(clip, "open");
        player.Play("open");
        engine.StepFrames(2, 0.25);
        Assert.Equal(20, panel.Position().X, 3);
        var warnings = sink.Lines.Where(l => l.Kind == LogKind.Warning).Select(l => l.Text).ToList();
        Assert.Contains(warnings, w => w.Contains("\"open\"") && w.Contains("\"Nowhere\"") && w.Contains("no object"));
        Assert.Contains(warnings, w => w.Contains("Wobble"));
        Assert.Contains(warnings, w => w.Contains("no channel \"q\""));
        // Playing a name the player does not hold returns false and does not throw.
        Assert.False(player.Play("missing"));
    }

    /// <summary>
    /// The flags are checked at 0.25, 0.55 and 0.85 s, on either side of the switches at 0.5 and
    /// 0.8 s.
    /// </summary>
    [Fact]
    public void Switch_curves_drive_a_components_enabled_flag_and_an_objects_active_flag()
    {
        using var engine = Ui.Engine();
        var (root, panel) = Anim.Popup();
        var clip = Anim.Clip("blink", 1);
        // An infinite tangent makes the curve hold its value and then jump, with no slope between.
        // Here it sits on the later key, in the next curve on the earlier one; either is enough
        // for a clean switch.
        clip.SetCurve("Panel", typeof(Image), "enabled", new Curve(new Keyframe(0, 1), new Keyframe(0.5f, 0, float.PositiveInfinity, float.PositiveInfinity)));
        clip.SetCurve("Panel", typeof(SceneObject), "active", new Curve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(0.8f, 0)));
        // The player sits on the root, so it keeps running when its clip turns the panel off.
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(clip, "blink");
        player.Play("blink");
        engine.Step(0.25);
        Assert.True(panel.Enabled);
        engine.Step(0.3);
        Assert.False(panel.Enabled);
        Assert.True(panel.SceneObject.ActiveSelf);
        engine.Step(0.3);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The clip moves x by 100 a second for 2 s, so the position divided by 100 is the clip time in
    /// seconds.
    /// </summary>
    [Fact]
    public void Stop_sample_and_rewind_show_the_clip_at_the_set_time_without_advancing_it()
    {
        using var engine = Ui.Engine();
        var (root, panel) = Anim.Popup();
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(Anim.Clip("slide", 2).Line("Panel", typeof(UiTransform), "AnchoredPosition.x", 0, 200), "slide");
        player.Play("slide");
        // The state is a live handle: setting its time or speed changes the playback under way.
        var state = player["slide"]!;
        state.normalizedTime = 0.75f;
        // Sample writes the pose at once, with no frame stepped.
        player.Sample();
        Assert.Equal(150, panel.Position().X, 3);
        Assert.Equal(1.5f, state.time, 4);

        // Rewind sets the time back to 0 but does not stop the clip: two frames later it is at 0.5
        // s, where x is 50.
        player.Rewind();
        engine.StepFrames(2, 0.25);
        Assert.Equal(50, panel.Position().X, 3);

        // A negative speed runs the clip backwards, from 0.5 s to 0.25 s in one frame.
        state.speed = -1;
        engine.Step(0.25);
        Assert.Equal(25, panel.Position().X, 3);

        // Stop leaves the panel where it is; it does not bring back the clip's first pose.
        player.Stop();
        Assert.False(player.isPlaying);
        engine.Step(0.25);
        Assert.Equal(25, panel.Position().X, 3);
    }

    /// <summary>
    /// Both clips hold a fixed x and last 10 s, far longer than the test, so neither ends by
    /// itself. That the left one stops is due to the fade alone.
    /// </summary>
    [Fact]
    public void A_crossfade_blends_linearly_and_stops_the_old_clip_when_it_has_faded()
    {
        using var engine = Ui.Engine();
        var (root, panel) = Anim.Popup();
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(Anim.Clip("left", 10, ClipWrapMode.Loop).Line("Panel", typeof(UiTransform), "AnchoredPosition.x", -100, -100), "left");
        player.AddClip(Anim.Clip("right", 10, ClipWrapMode.Loop).Line("Panel", typeof(UiTransform), "AnchoredPosition.x", 100, 100), "right");
        player.Play("left");
        engine.Step(0.1);
        player.CrossFade("right", 1);
        // Half of the 1 s fade gives equal weights, and -100 and 100 cancel out to 0.
        engine.StepFrames(2, 0.25);
        Assert.Equal(0, panel.Position().X, 3);
        Assert.True(player.IsPlaying("left"));
        engine.StepFrames(2, 0.25);
        Assert.Equal(100, panel.Position().X, 3);
        Assert.False(player.IsPlaying("left"));
        Assert.True(player.IsPlaying("right"));
    }

    [Fact]
    public void The_default_clip_plays_by_itself_and_a_real_time_player_moves_while_game_time_is_stopped()
    {
        using var engine = Ui.Engine();
        var (root, panel) = Anim.Popup();
        var other = Ui.Add<Image>(root.GetComponent<Canvas>()!, "Other", 0, 0, 10, 10);
        // With the root hidden, the players can be given their clips before they are first
        // enabled. Showing the root then starts the default clips, before a frame is stepped.
        root.SetActive(false);
        var player = root.AddComponent<ClipPlayer>();
        player.clip = Anim.Clip("idle", 1).Line("Panel", typeof(UiTransform), "AnchoredPosition.x", 0, 100);
        var realTime = other.SceneObject.AddComponent<ClipPlayer>();
        realTime.useUnscaledTime = true;
        realTime.clip = Anim.Clip("tick", 1).Line("", typeof(UiTransform), "AnchoredPosition.y", 0, 100);
        root.SetActive(true);
        Assert.True(player.IsPlaying("idle"));

        // Game time stands still, so the first player stays at 0, while the one on unscaled time
        // covers 0.5 s of its clip and reaches 50.
        engine.Time.TimeScale = 0;
        engine.StepFrames(2, 0.25);
        Assert.Equal(0, panel.Position().X, 3);
        Assert.Equal(50, other.Position().Y, 3);
    }

    /// <summary>
    /// The tangents of 50 equal the slope from 0 to 100 over 2 s, so the curve is a straight line.
    /// After 1.5 s y is 75, the event at 1 s has fired once, and the looping clip is still playing.
    /// </summary>
    [Fact]
    public void A_template_carries_a_player_whose_clip_is_a_content_asset()
    {
        using var engine = Ui.Engine();
        const string clipJson = """
            {"$type": "AnimationClip", "wrapMode": "Loop", "length": 2,
             "curves": [{"path": "Panel", "type": "UiTransform", "property": "AnchoredPosition.y",
                         "curve": {"keys": [[0, 0, 50, 50], [2, 100, 50, 50]]}}],
             "events": [{"time": 1, "function": "Hit", "argument": "half"}]}
            """;
        var clip = (AnimationClip)ContentJson.ReadConfig("open", Encoding.UTF8.GetBytes(clipJson), new ContentContext("anim/open.asset.json"));
        // The template refers to the clip by its path, and this finder turns the path into the
        // clip read above, so the clip has to be read first.
        AssetFinder find = (string path, Type type, out Asset? asset) =>
        {
            asset = path == "anim/open.asset.json" ? clip : null;
            return asset != null;
        };
        const string templateJson = """
            {"name": "Popup", "components": [
               {"$type": "UiTransform"}, {"$type": "EventRecorder"},
               {"$type": "ClipPlayer", "clip": {"$asset": "anim/open.asset.json"}}],
             "children": [{"name": "Panel", "components": [{"$type": "UiTransform"}]}]}
            """;
        var template = Template.Parse("popup", Encoding.UTF8.GetBytes(templateJson), new ContentContext("popup.prefab.json", find));
        var popup = template.Instantiate();
        engine.StepFrames(6, 0.25);
        var panel = (UiTransform)popup.Transform.Find("Panel")!;
        Assert.Equal(75, panel.AnchoredPosition.Y, 3);
        Assert.Equal(["half"], popup.GetComponent<EventRecorder>()!.Calls);
        Assert.True(popup.GetComponent<ClipPlayer>()!.IsPlaying("open"));
    }

    /// <summary>
    /// The first key has text where a number belongs. The message must lead from the file down to
    /// that key by its index, since a clip may hold many curves and keys.
    /// </summary>
    [Fact]
    public void A_clip_file_with_a_wrong_field_names_the_file_and_the_field()
    {
        using var engine = Ui.Engine();
        var json = """{"$type": "AnimationClip", "curves": [{"path": "a", "curve": {"keys": [[0, "x", 0, 0]]}}]}""";
        var e = Assert.Throws<ContentException>(() => ContentJson.ReadConfig("bad", Encoding.UTF8.GetBytes(json), new ContentContext("anim/bad.asset.json")));
        Assert.Contains("anim/bad.asset.json", e.Message);
        Assert.Contains("curves[0].Curve.keys[0]", e.Message);
    }
}
