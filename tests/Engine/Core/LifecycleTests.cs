/*
 * Steps a runtime frame by frame and checks when component hooks, routines, delayed calls and
 * object lookups take effect. Recorder notes its hooks in a static list, so the tests that use it
 * hold a lock on that list and clear it before they begin. RoutineHost notes frame numbers
 * instead, which ties each resumption of a routine to a frame. Two tests compare the thread's
 * allocation counter before and after repeated work.
 */
using System.Collections;

namespace QuartzHaven.Engine.Tests;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// One list for all recorders keeps the calls of several objects in a single order.
        /// </summary>
        public static readonly List<string> Calls = new();
        public bool ThrowOnUpdate;

        private void Add(string what) => Calls.Add(Name + "." + what);

        protected override void OnCreate() => Add("create");
        protected override void OnEnable() => Add("enable");
        protected override void OnStart() => Add("start");
        protected override void OnUpdate()
        {
            // Noted before the throw, so a failing update still shows up in the list.
            Add("update");
            if (ThrowOnUpdate)
                throw new InvalidOperationException("boom");
        }
        protected override void OnLateUpdate() => Add("late");
        protected override void OnDisable() => Add("disable");
        protected override void OnDestroy() => Add("destroy");
        protected override void OnPause(bool paused) => Add("pause " + paused);
        protected override void OnQuit() => Add("quit");
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_creation_runs_at_once_on_add()
    {
        var sink = new ListLogSink();
        using var engine = TestEngine.Start(sink: sink);
        lock (Recorder.Calls)
        {
            Recorder.Calls.Clear();
            var o = new SceneObject("a");
            o.AddComponent<Recorder>();
            Assert.Equal(["a.create", "a.enable"], Recorder.Calls);
            engine.Step(1 / 60.0);
            // The start hook waits for the first step and runs just before the first update.
            Assert.Equal(["a.create", "a.enable", "a.start", "a.update", "a.late"], Recorder.Calls);

            Recorder.Calls.Clear();
            // The step taken while the object is inactive adds no entries, and enabling it again
            // does not repeat the start hook.
            o.SetActive(false);
            engine.Step(1 / 60.0);
            o.SetActive(true);
            // Destroy is deferred: the object still gets update and late in the next step, and
            // disable and destroy follow before that step returns.
            EngineObject.Destroy(o);
            Assert.False(o.IsDestroyed);
            engine.Step(1 / 60.0);
            Assert.True(o.IsDestroyed);
            Assert.Equal(["a.disable", "a.enable", "a.update", "a.late", "a.disable", "a.destroy"], Recorder.Calls);
        }
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_frame_goes_on()
    {
        var sink = new ListLogSink();
        using var engine = TestEngine.Start(sink: sink);
        lock (Recorder.Calls)
        {
            Recorder.Calls.Clear();
            new SceneObject("bad").AddComponent<Recorder>().ThrowOnUpdate = true;
            new SceneObject("good").AddComponent<Recorder>();
            engine.Step(1 / 60.0);
            // The entries from the other object show that the exception ended one hook and not the
            // frame.
            Assert.Contains("good.update", Recorder.Calls);
            Assert.Contains("good.late", Recorder.Calls);
            Assert.Contains(sink.Errors, e => e.Contains("boom"));
        }
    }

    [Fact]
    public void Pause_and_quit_reach_live_components()
    {
        using var engine = TestEngine.Start();
        lock (Recorder.Calls)
        {
            Recorder.Calls.Clear();
            new SceneObject("p").AddComponent<Recorder>();
            engine.Step(1 / 60.0);
            Recorder.Calls.Clear();
            engine.SetPaused(true);
            engine.SetPaused(false);
            // Quit does not cut the frame short: the next step still runs update and late before
            // the quit hook.
            Application.Quit(3);
            engine.Step(1 / 60.0);
            Assert.Equal(["p.pause True", "p.pause False", "p.update", "p.late", "p.quit"], Recorder.Calls);
            Assert.True(engine.HasQuit);
            Assert.Equal(3, engine.ExitCode);
        }
    }

    private sealed class RoutineHost : Component
    {
        public readonly List<string> Trace = new();

        public IEnumerator Outer()
        {
            Trace.Add("outer start " + Time.FrameCount);
            // Yielding another enumerator runs it to its end before this one goes on.
            yield return Inner();
            Trace.Add("after inner " + Time.FrameCount);
            yield return new WaitSeconds(0.5f);
            Trace.Add("after wait " + Time.FrameCount);
            yield return WaitEndOfFrame.Instance;
            Trace.Add("end of frame " + Time.FrameCount);
        }

        private IEnumerator Inner()
        {
            Trace.Add("inner " + Time.FrameCount);
            yield return null;
            Trace.Add("inner resumed " + Time.FrameCount);
        }
    }

    [Fact]
    public void Routines_nest_wait_and_stop_with_their_object()
    {
        using var engine = TestEngine.Start();
        var host = new SceneObject("r").AddComponent<RoutineHost>();
        var routine = host.StartRoutine(host.Outer());
        // StartRoutine runs at once up to the first real wait, entering the nested routine too, so
        // both entries carry frame 0.
        Assert.Equal(["outer start 0", "inner 0"], host.Trace);
        engine.StepFrames(1, 0.1);
        // Inner resumes and ends in frame 1, and Outer goes on within that same frame.
        Assert.Equal("after inner 1", host.Trace[^1]);
        // The half-second wait began in frame 1. Frames 2 to 5 add 0.4 seconds, which is too
        // little; frame 6 completes it, and the end-of-frame wait finishes in that frame as well.
        engine.StepFrames(4, 0.1);
        Assert.DoesNotContain(host.Trace, t => t.StartsWith("after wait"));
        engine.StepFrames(1, 0.1);
        Assert.Equal(["after wait 6", "end of frame 6"], host.Trace.TakeLast(2));
        Assert.True(routine.IsDone);

        var second = host.StartRoutine(host.Outer());
        EngineObject.DestroyImmediate(host.SceneObject);
        // The second routine was still waiting inside Inner, so it is the destruction of its
        // object that ends it.
        Assert.True(second.IsDone);
    }

    [Fact]
    public void Scaled_time_is_capped_at_a_third_of_a_second_and_delayed_calls_follow_it()
    {
        using var engine = TestEngine.Start();
        var o = new SceneObject("d").AddComponent<RoutineHost>();
        var fired = 0;
        o.CallLater(1f, () => fired++);
        // Five real seconds advance scaled time by a third of a second, so the call due after one
        // second has not fired.
        engine.Step(5.0);
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        Assert.Equal(5f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0, fired);
        // Each 0.4 is capped to a third too, so these two frames bring scaled time to one second
        // and the call fires.
        engine.StepFrames(2, 0.4);
        Assert.Equal(1, fired);

        o.CallLater(0.1f, () => fired++);
        o.CancelCallsLater();
        // The 0.3 seconds pass the 0.1 delay, so an unchanged count shows the call was cancelled.
        engine.StepFrames(3, 0.1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Objects_are_found_by_name_path_and_type_and_persistent_ones_survive_scene_loads()
    {
        using var engine = TestEngine.Start();
        var root = new SceneObject("UIRoot");
        var layers = new SceneObject("Layers");
        layers.Transform.SetParent(root.Transform);
        var node = new SceneObject("splash_node", typeof(RoutineHost));
        node.Transform.SetParent(layers.Transform);
        var boot = new SceneObject("Boot");
        boot.KeepAcrossSceneLoads();

        Assert.Same(node, SceneObject.Find("UIRoot/Layers/splash_node"));
        Assert.Same(node, SceneObject.Find("splash_node"));
        Assert.Same(node.GetComponent<RoutineHost>(), SceneObject.FindAnyOfType<RoutineHost>());
        node.SetActive(false);
        // The search from the scene skips inactive objects, while the search below a transform
        // still finds them.
        Assert.Null(SceneObject.Find("UIRoot/Layers/splash_node"));
        Assert.NotNull(root.Transform.Find("Layers/splash_node"));

        var scene = engine.Scenes.CreateScene("Other");
        engine.Scenes.SetActive(scene);
        // Boot was created in this scene as well; being kept across loads is what spares it when
        // the scene's other objects are destroyed.
        engine.Scenes.Unload(root.Scene);
        Assert.True(root.IsDestroyed);
        Assert.True(node.IsDestroyed);
        Assert.False(boot.IsDestroyed);
        Assert.Same(boot, SceneObject.Find("Boot"));
    }

    [Fact]
    public void A_path_below_a_transform_skips_empty_parts_matches_whole_names_and_allocates_nothing()
    {
        using var engine = TestEngine.Start();
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform);
        var ab = new SceneObject("ab");
        ab.Transform.SetParent(root.Transform);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(ab.Transform);

        Assert.Same(a.Transform, root.Transform.Find("a"));
        // The sibling "a" comes first and is a prefix of "ab", so matching by prefix would return
        // the wrong child.
        Assert.Same(ab.Transform, root.Transform.Find("ab"));
        Assert.Same(leaf.Transform, root.Transform.Find("/ab//leaf/"));
        // With no parts to follow, the search ends where it began, at the transform itself.
        Assert.Same(root.Transform, root.Transform.Find(""));
        Assert.Null(root.Transform.Find("a/leaf"));
        Assert.Null(root.Transform.Find("ab/lea"));

        // The finds above have already run this code once, so first-call costs stay out of the
        // measurement. The counter covers the current thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            root.Transform.Find("ab/leaf");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void OnUpdate() => Updates++;
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var engine = TestEngine.Start();
        for (var i = 0; i < 100; i++)
            new SceneObject("c" + i).AddComponent<Counter>();
        // Ten frames let the start hooks and other first-time work finish before counting begins.
        engine.StepFrames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.StepFrames(100);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
