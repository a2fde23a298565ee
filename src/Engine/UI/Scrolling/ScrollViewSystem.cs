namespace QuartzHaven.Engine;

/// <summary>
/// Steps the enabled scroll views once a frame in the layout phase: after every late update, so positions
/// that scripts set this frame are coasted from and reported before the frame is drawn.
/// </summary>
internal sealed class ScrollViewSystem
{
    private static readonly EngineSlot<ScrollViewSystem> slot = new(() => new ScrollViewSystem());
    private readonly List<ScrollView> views = new();
    private readonly List<ScrollView> stepping = new();
    private Runtime? runtime;

    public static ScrollViewSystem Of(Runtime runtime)
    {
        var system = slot.Of(runtime);
        if (system.runtime == null)
        {
            system.runtime = runtime;
            runtime.AddSystem(FramePhase.Layout, system.Run);
        }
        return system;
    }

    public void Register(ScrollView view) => views.Add(view);

    public void Unregister(ScrollView view) => views.Remove(view);

    private void Run()
    {
        var dt = runtime!.Time.UnscaledDeltaTime;
        // A listener may enable or disable views, so the frame steps a copy.
        stepping.Clear();
        stepping.AddRange(views);
        foreach (var view in stepping)
        {
            if (!view.IsActiveAndEnabled)
                continue;
            try
            {
                view.Step(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
