/*
 * Drives a debug overlay that hides the skeletons or particle systems under UIRoot/Layers and then
 * shows them again one step at a time. Each test builds the scene first, adds DebugSpineUtils and
 * runs frames so it can set itself up, then calls the button handlers directly. Results are read
 * from the overlay's lists, its buttons and masks, the stepper texts and the engine's log sink.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests.UI;

public sealed class DebugSpineUtilsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each one gets a fresh
    /// engine, and Dispose ends it.
    /// </summary>
    private readonly HostEngine engine = new();

    public void Dispose() => engine.Dispose();

    private static SceneObject Skeleton(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<UiTransform>().SetParent(parent.Transform, false);
        o.AddComponent<SkeletonGraphic>().skeletonDataAsset = EffectResetTests.Spinner();
        return o;
    }

    /// <summary>The "Layers" object under a canvas named "UIRoot", where the overlay looks for what to hide.</summary>
    private static SceneObject UiRootLayers()
    {
        var root = new SceneObject("UIRoot");
        root.AddComponent<Canvas>();
        var layers = new SceneObject("Layers");
        layers.AddComponent<UiTransform>().SetParent(root.Transform, false);
        return layers;
    }

    [Fact]
    public void The_overlay_hides_skeletons_brings_them_back_one_by_one_and_logs_each_path()
    {
        var layers = UiRootLayers();
        var a = Skeleton(layers, "a");
        var b = Skeleton(layers, "b");
        var c = Skeleton(layers, "c");
        var debug = new SceneObject("debug").AddComponent<DebugSpineUtils>();
        engine.Frames();
        // By now the overlay has put a frame-rate display on the UIRoot object and its own canvas,
        // DebugLayer, under Layers.
        Assert.NotNull(layers.Transform.Parent!.SceneObject.GetComponent<HUDFPS>());
        Assert.Equal(9000, SceneObject.Find("UIRoot/Layers/DebugLayer")!.GetComponent<Canvas>()!.SortingOrder);

        // Hidden before the button is pressed, so c must stay out of the list: only a and b are
        // collected.
        c.SetActive(false);
        debug.OnClickBtn1();
        Assert.Equal([a, b], debug.mSpineList);
        Assert.False(a.ActiveSelf);
        Assert.True(debug.spineMaskObj!.ActiveSelf && debug.btn_step1!.ActiveSelf && debug.btn2!.ActiveSelf && !debug.btn1!.ActiveSelf);

        // Stepping left from 0 stays at 0 instead of going negative.
        debug.OnClickBtnStep1Left();
        Assert.Equal(0, debug.show_spine_count);
        // The first step right shows entry 0 and logs its path; b stays hidden until the next
        // step.
        debug.OnClickBtnStep1Right();
        Assert.Equal((true, false), (a.ActiveSelf, b.ActiveSelf));
        Assert.Contains(engine.Sink.Texts, t => t.EndsWith("Current spine path is : UIRoot/Layers/a", StringComparison.Ordinal));
        debug.OnClickBtnStep1Right();
        // This is the third step right over two entries, so the count has to stop at 2.
        debug.OnClickBtnStep1Right();
        Assert.Equal(2, debug.show_spine_count);
        Assert.Equal("显示:2/2", StepperText(debug.btn_step1));

        // Destroyed while still in the overlay's list, so closing the overlay has to cope with an
        // entry that is gone and still restore a.
        EngineObject.Destroy(b);
        engine.Frames();
        debug.OnClickBtn2();
        Assert.True(a.ActiveSelf);
        Assert.Empty(debug.mSpineList);
        // The reset text has a space and no total, unlike the "n/m" form used while stepping.
        Assert.Equal("显示: 0", StepperText(debug.btn_step1));
        Assert.False(debug.spineMaskObj.ActiveSelf);
    }

    [Fact]
    public void A_skeleton_inside_another_and_a_particle_system_are_listed_and_shown_on_their_own()
    {
        var layers = UiRootLayers();
        // The inner skeleton is a child of the outer one, so both must be found and each hidden by
        // its own active flag.
        var outer = Skeleton(layers, "outer");
        var inner = Skeleton(outer, "inner");
        var sparks = new SceneObject("sparks");
        sparks.Transform.SetParent(layers.Transform, false);
        sparks.AddComponent<ParticleSystem>();
        var debug = new SceneObject("debug").AddComponent<DebugSpineUtils>();
        engine.Frames();

        debug.OnClickBtn1();
        Assert.Equal([outer, inner], debug.mSpineList);
        debug.OnClickBtnStep1Right();
        // Showing the outer skeleton leaves the inner one's own flag off, so a parent can be
        // looked at without its child.
        Assert.Equal((true, false), (outer.ActiveSelf, inner.ActiveSelf));

        debug.OnClickBtn3();
        // Particle systems have their own list, stepper and mask, and the skeleton list is not
        // mixed into them.
        Assert.Equal([sparks], debug.mParticleList);
        Assert.Equal("显示:0/1", StepperText(debug.btn_step2!));
        Assert.True(debug.particleMaskObj!.ActiveSelf && debug.btn4!.ActiveSelf && !debug.btn3!.ActiveSelf);
        debug.OnClickBtnStep2Right();
        Assert.True(sparks.ActiveSelf);
        Assert.Contains(engine.Sink.Texts, t => t.EndsWith("Current particle path is : UIRoot/Layers/sparks", StringComparison.Ordinal));
        debug.OnClickBtn4();
        Assert.Empty(debug.mParticleList);
        Assert.True(debug.btn3.ActiveSelf && !debug.particleMaskObj.ActiveSelf);
    }

    /// <summary>
    /// Relies on the stepper having a direct child named "Text" that carries the label.
    /// </summary>
    private static string StepperText(SceneObject stepper) =>
        stepper.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.text;
}
