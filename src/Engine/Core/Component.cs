using System.Collections;

namespace QuartzHaven.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls its hooks: creation (at once when added to an
/// active object), enable, start (before its first update), update, late update, physics step, disable,
/// destroy, pause and quit. A hook that throws is logged and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool live;
    internal readonly int[] hookSlots = [-1, -1, -1];
    private List<DelayedCall>? delayedCalls;

    protected Component()
        : base("")
    {
    }

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => SceneObject?.Name ?? "";
        set
        {
            if (SceneObject != null)
                SceneObject.Name = value;
        }
    }

    /// <summary>An enabled component on an object that is active in the hierarchy receives its hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (value)
                TryEnable();
            else
                TryDisable();
        }
    }

    public bool IsActiveAndEnabled => live;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnPhysicsStep() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnPause(bool paused) { }

    protected virtual void OnQuit() { }

    /// <summary>Starts a frame-stepped routine owned by this component; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Runtime.Current.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new DelayedCall(this, action, Runtime.Current.Time.GameTime + Math.Max(0, seconds));
        (delayedCalls ??= new()).Add(call);
        Runtime.Current.Routines.AddDelayed(call);
    }

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelCallsLater()
    {
        if (delayedCalls == null)
            return;
        foreach (var call in delayedCalls)
            call.Cancelled = true;
        delayedCalls.Clear();
    }

    internal void ForgetDelayed(DelayedCall call) => delayedCalls?.Remove(call);

    internal void RunCreate()
    {
        if (created)
            return;
        created = true;
        try
        {
            OnCreate();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void TryEnable()
    {
        if (live || IsDestroyed || !enabled || !SceneObject.ActiveInHierarchy)
            return;
        RunCreate();
        if (!enabled || IsDestroyed || live || !SceneObject.ActiveInHierarchy)
            return;
        live = true;
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        if (!live)
            return;
        var runtime = Runtime.Current;
        runtime.Hooks.Register(this);
        if (!started)
            runtime.Hooks.QueueStart(this);
    }

    internal void TryDisable()
    {
        if (!live)
            return;
        live = false;
        Runtime.Current.Hooks.Unregister(this);
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void RunStart()
    {
        if (started || !live)
            return;
        started = true;
        try
        {
            OnStart();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    // The per-frame hooks catch inline: a delegate per call would allocate every frame.
    internal void RunUpdate()
    {
        try
        {
            OnUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void RunLateUpdate()
    {
        try
        {
            OnLateUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void RunPhysicsStep()
    {
        try
        {
            OnPhysicsStep();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void RunPause(bool paused)
    {
        try
        {
            OnPause(paused);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void RunQuit()
    {
        try
        {
            OnQuit();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private protected override bool DestroyPendingInHierarchy() => IsDestroyPending || SceneObject.IsDestroyPendingInHierarchy;

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        if (this is Transform)
        {
            SceneObject.DestroyNow();
            return;
        }
        DestroyFromObject();
        SceneObject.RemoveComponent(this);
    }

    /// <summary>Runs the destroy hooks; the scene object removes the component from its list.</summary>
    internal void DestroyFromObject()
    {
        if (IsDestroyed)
            return;
        TryDisable();
        CancelCallsLater();
        Runtime.Current.Routines.StopAll(this);
        if (created)
        {
            try
            {
                OnDestroy();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        IsDestroyed = true;
    }
}
