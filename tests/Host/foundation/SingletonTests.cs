/*
 * Checks the lifetime of the two singleton bases through small subclasses that count their Init
 * calls. MonoSingleton keeps its instance as a component in the scene, so the tests destroy, place
 * and look up scene objects, whereas Singleton is a plain object renewed by Release. Both are
 * reached through static members, and a HostEngine has to be open around that access.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class SingletonTests
{
    public sealed class Counted : MonoSingleton<Counted>
    {
        public int Inits;

        protected override void Init() => Inits++;
    }

    public sealed class Plain : Singleton<Plain>
    {
        public int Inits;

        public override void Init() => Inits++;

        public override void Dispose()
        {
        }
    }

    [Fact]
    public void Instance_creates_one_object_under_Boot_and_a_new_one_after_DestroySelf()
    {
        using var host = new HostEngine();
        var a = Counted.Instance;
        Assert.Same(a, Counted.Instance);
        Assert.Equal(1, a.Inits);
        Assert.Equal("Boot", a.Transform.Parent!.Name);
        Assert.Equal("Counted", a.Name);

        a.DestroySelf();
        // A frame passes between DestroySelf and the next access, so the replacement is requested
        // after the engine has advanced.
        host.Frames();
        var b = Counted.Instance;
        Assert.NotSame(a, b);
        Assert.Equal(1, b.Inits);

        // Removing the parent takes the singleton with it; the next access must rebuild "Boot" as
        // well as the component.
        EngineObject.DestroyImmediate(SceneObject.Find("Boot"));
        var c = Counted.Instance;
        Assert.NotNull(SceneObject.Find("Boot"));
        Assert.Same(c.Transform.Parent!.SceneObject, SceneObject.Find("Boot"));
    }

    [Fact]
    public void A_component_placed_in_the_scene_becomes_the_instance_where_it_stands()
    {
        using var host = new HostEngine();
        var parent = new SceneObject("Canvas");
        var child = new SceneObject("Logger");
        child.Transform.SetParent(parent.Transform);
        var placed = child.AddComponent<Counted>();
        Assert.Same(placed, Counted.Instance);
        // Adopting a placed component must not move it under "Boot".
        Assert.Same(parent.Transform, placed.Transform.Parent);
    }

    [Fact]
    public void Release_gives_a_fresh_plain_singleton_with_Init_run_again()
    {
        using var host = new HostEngine();
        var first = Plain.instance;
        Plain.Release();
        var second = Plain.instance;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.Inits);
    }

    [Fact]
    public void A_new_engine_starts_without_the_old_engines_singletons()
    {
        Counted first;
        // The first engine is disposed at the end of this block, before the next one opens; the
        // kept reference serves just for the comparison.
        using (var host = new HostEngine())
            first = Counted.Instance;
        using var next = new HostEngine();
        Assert.NotSame(first, Counted.Instance);
    }
}
