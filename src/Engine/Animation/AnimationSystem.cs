namespace QuartzHaven.Engine;

/// <summary>Something that the animation phase advances each frame: a clip player or an animator.</summary>
internal interface IAnimationDriver
{
    /// <summary>The driver's place in the system's list, -1 when it is not in it.</summary>
    int DriverSlot { get; set; }

    void Advance(float scaledDelta, float unscaledDelta);
}

/// <summary>
/// Runs the live clip players and animators of one engine in its animation phase. The list is walked by
/// index and holes are closed after the walk, so drivers may come and go during it without allocating.
/// </summary>
internal sealed class AnimationSystem
{
    private static readonly EngineSlot<AnimationSystem> slot = new(() => new AnimationSystem());
    private readonly List<IAnimationDriver?> drivers = new();
    private Runtime? runtime;
    private bool holes;

    public static AnimationSystem Current
    {
        get
        {
            var engine = Runtime.Current;
            var system = slot.Of(engine);
            if (system.runtime == null)
            {
                system.runtime = engine;
                engine.AddSystem(FramePhase.Animation, system.Run);
            }
            return system;
        }
    }

    public void Add(IAnimationDriver driver)
    {
        if (driver.DriverSlot >= 0)
            return;
        driver.DriverSlot = drivers.Count;
        drivers.Add(driver);
    }

    public void Remove(IAnimationDriver driver)
    {
        var index = driver.DriverSlot;
        if (index < 0)
            return;
        drivers[index] = null;
        driver.DriverSlot = -1;
        holes = true;
    }

    private void Run()
    {
        var time = runtime!.Time;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        for (var i = 0; i < drivers.Count; i++)
        {
            var driver = drivers[i];
            if (driver == null)
                continue;
            try
            {
                driver.Advance(scaled, unscaled);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        if (!holes)
            return;
        holes = false;
        var write = 0;
        for (var read = 0; read < drivers.Count; read++)
        {
            var d = drivers[read];
            if (d == null)
                continue;
            d.DriverSlot = write;
            drivers[write++] = d;
        }
        drivers.RemoveRange(write, drivers.Count - write);
    }
}
