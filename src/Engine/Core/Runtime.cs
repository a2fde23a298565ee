namespace QuartzHaven.Engine;

/// <summary>
/// One running engine: its clock, scenes, settings, routines, input and the systems that run in each frame
/// phase. Headless, this is the real engine; the desktop program drives the same object and draws its list.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> current = new();
    private static volatile Runtime? latest;
    private static int alive;

    private readonly Dictionary<object, object> slots = new();
    private readonly List<Action>[] systems = Enumerable.Range(0, Enum.GetValues<FramePhase>().Length)
        .Select(_ => new List<Action>()).ToArray();
    private readonly List<Component> walk = new();
    private double lastClockSeconds;
    private int mainThreadId;
    private bool disposed;

    // Scripts run inside a frame of this engine. Making, stepping or ending an engine from there would take the
    // running engine away from under them, so those members are kept out of the bindings.
    [ScriptHidden]
    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Clock = Options.Clock ?? new ManualClock();
        LogSink = Options.LogSink ?? new ConsoleLogSink();
        mainThreadId = Environment.CurrentManagedThreadId;
        current.Value = this;
        latest = this;
        Interlocked.Increment(ref alive);
        Time = new FrameClock();
        Routines = new RoutineScheduler(Time);
        Hooks = new HookRegistry();
        MainThread = new MainThreadQueue();
        Input = new InputQueue();
        Screen = new ScreenState(Options.ScreenWidth, Options.ScreenHeight);
        Paths = new AppPaths(Options);
        Settings = new SettingsStore(Paths.SettingsFile);
        Scenes = new SceneGraph();
        Scenes.AddSource(new ContentSceneSource());
        lastClockSeconds = Clock.Seconds;
    }

    /// <summary>The engine of the calling flow; worker threads started from it see it too.</summary>
    public static Runtime Current =>
        TryGetCurrent(out var r) ? r : throw new InvalidOperationException("no engine is running");

    /// <summary>
    /// The engine of the calling flow. A thread that did not inherit one (its start suppressed the flow) falls
    /// back to the only engine alive; with several alive, as in parallel tests, it gets none rather than a
    /// stranger's.
    /// </summary>
    public static bool TryGetCurrent(out Runtime runtime)
    {
        var r = current.Value;
        if (r is not { disposed: false })
            r = Volatile.Read(ref alive) == 1 ? latest : null;
        runtime = r is { disposed: false } ? r : null!;
        return runtime != null;
    }

    public RuntimeOptions Options { get; }

    public IClock Clock { get; }

    public ILogSink LogSink { get; }

    public FrameClock Time { get; }

    public RoutineScheduler Routines { get; }

    internal HookRegistry Hooks { get; }

    public MainThreadQueue MainThread { get; }

    public InputQueue Input { get; }

    public ScreenState Screen { get; }

    public AppPaths Paths { get; }

    public SettingsStore Settings { get; }

    public SceneGraph Scenes { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool HasQuit { get; private set; }

    public int ExitCode { get; private set; }

    public event Action<bool>? Paused;

    public event Action? Quitting;

    public event Action? LowMemory;

    internal T Slot<T>(EngineSlot<T> key, Func<T> create) where T : class
    {
        lock (slots)
        {
            if (!slots.TryGetValue(key, out var value))
                slots[key] = value = create();
            return (T)value;
        }
    }

    /// <summary>Adds a system to a frame phase; systems of a phase run in the order they were added.</summary>
    public void AddSystem(FramePhase phase, Action system) => systems[(int)phase].Add(system);

    /// <summary>Runs one frame with the time that has passed on the clock since the last one.</summary>
    [ScriptHidden]
    public void Step()
    {
        var now = Clock.Seconds;
        var elapsed = now - lastClockSeconds;
        lastClockSeconds = now;
        RunFrame(elapsed);
    }

    /// <summary>Advances a manual clock by <paramref name="seconds"/> and runs one frame.</summary>
    [ScriptHidden]
    public void Step(double seconds)
    {
        if (Clock is not ManualClock manual)
            throw new InvalidOperationException("only an engine on a manual clock can be stepped by a given time");
        manual.Advance(seconds);
        Step();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    [ScriptHidden]
    public void StepFrames(int frames, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++)
            Step(seconds);
    }

    private void RunFrame(double elapsed)
    {
        if (HasQuit || disposed)
            return;
        mainThreadId = Environment.CurrentManagedThreadId;
        current.Value = this;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            AdvanceTime(elapsed);
            MainThread.Drain();
            Input.BeginFrame();
            RunSystems(FramePhase.Input);
            Hooks.RunStarts();
            RunPhysics();
            Hooks.RunUpdates();
            Routines.RunFrameStage();
            RunSystems(FramePhase.Animation);
            Hooks.RunLateUpdates();
            RunSystems(FramePhase.Layout);
            RunSystems(FramePhase.Draw);
            Routines.RunEndOfFrame();
            Scenes.DestroyDue(Time.GameTime);
            Settings.Tick(Clock.Seconds);
            if (QuitRequested)
                FinishQuit();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void AdvanceTime(double elapsed)
    {
        var unscaled = (float)Math.Max(0, elapsed);
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = Math.Min(unscaled, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.GameTime += Time.DeltaTime;
        Time.UnscaledTime += unscaled;
        Time.RealtimeSinceStartup = Clock.Seconds;
        Time.FrameCount++;
    }

    private void RunPhysics()
    {
        var step = Time.FixedDeltaTime;
        if (step <= 0)
            return;
        Time.PhysicsAccumulator += Time.DeltaTime;
        // Never more steps than the longest frame allows, so a slow frame cannot snowball.
        var maxSteps = (int)Math.Ceiling(Time.MaximumDeltaTime / step);
        for (var n = 0; Time.PhysicsAccumulator >= step - 1e-7 && n < maxSteps; n++)
        {
            Time.PhysicsAccumulator -= step;
            Time.InPhysicsStep = true;
            try
            {
                Hooks.RunPhysicsSteps();
                RunSystems(FramePhase.Physics);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            Routines.RunAfterPhysics();
        }
        if (Time.PhysicsAccumulator > step)
            Time.PhysicsAccumulator = step;
    }

    private void RunSystems(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Minimising the window pauses; every live component hears it, then the settings are written.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused || HasQuit)
            return;
        IsPaused = paused;
        SoundOutput.Of(this).Paused = paused;
        using (EnterMainThread())
        {
            foreach (var c in LiveComponents())
                c.RunPause(paused);
            Raise(Paused, paused);
            Settings.Save();
        }
    }

    public void RaiseLowMemory()
    {
        using (EnterMainThread())
        {
            try
            {
                LowMemory?.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Asks the engine to quit at the end of the current frame with the given exit code.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Quits now, outside a frame (the window was closed).</summary>
    [ScriptHidden]
    public void QuitNow(int exitCode = 0)
    {
        RequestQuit(exitCode);
        using (EnterMainThread())
            FinishQuit();
    }

    private void FinishQuit()
    {
        if (HasQuit)
            return;
        foreach (var c in LiveComponents())
            c.RunQuit();
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        Settings.Save();
        HasQuit = true;
    }

    private static void Raise(Action<bool>? handlers, bool value)
    {
        try
        {
            handlers?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private List<Component> LiveComponents()
    {
        walk.Clear();
        foreach (var root in Scenes.AllRoots().ToList())
            root.GetComponentsInChildren(walk);
        walk.RemoveAll(static c => !c.IsActiveAndEnabled);
        return walk.ToList();
    }

    private MainThreadScope EnterMainThread()
    {
        var previous = mainThreadId;
        mainThreadId = Environment.CurrentManagedThreadId;
        current.Value = this;
        return new MainThreadScope(this, previous);
    }

    private readonly struct MainThreadScope(Runtime runtime, int previous) : IDisposable
    {
        public void Dispose() => runtime.mainThreadId = previous;
    }

    [ScriptHidden]
    public void Dispose()
    {
        if (disposed)
            return;
        if (Settings.IsDirty)
            Settings.Save();
        lock (slots)
        {
            foreach (var value in slots.Values)
                (value as IDisposable)?.Dispose();
            slots.Clear();
        }
        disposed = true;
        Interlocked.Decrement(ref alive);
        if (current.Value == this)
            current.Value = null;
        if (latest == this)
            latest = null;
    }
}
