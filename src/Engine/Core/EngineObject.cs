namespace QuartzHaven.Engine;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components and assets.
/// A destroyed object stays a valid reference whose <see cref="IsDestroyed"/> is true.
/// </summary>
public abstract partial class EngineObject
{
    private static int nextId;

    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref nextId);
    }

    public virtual string Name { get; set; }

    public int InstanceId { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a live object; false for null and for a destroyed one.</summary>
    public static bool IsAlive(EngineObject? o) => o is { IsDestroyed: false };

    /// <summary>True once a destroy has been scheduled for the object; it lives on until that destroy is due.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>
    /// True for a live object that no scheduled destroy is waiting for: neither the object itself nor, for a
    /// component or scene object, the scene object holding it or any object above it. Whatever keeps one
    /// instance of something treats a doomed one as gone already, so nothing new is handed to it.
    /// </summary>
    public static bool IsAliveWithoutPendingDestroy([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => IsAlive(o) && !o!.DestroyPendingInHierarchy();

    private protected virtual bool DestroyPendingInHierarchy() => IsDestroyPending;

    /// <summary>Destroys at the end of this frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? o, float delaySeconds = 0)
    {
        if (o is { IsDestroyed: false })
        {
            o.IsDestroyPending = true;
            Runtime.Current.Scenes.ScheduleDestroy(o, delaySeconds);
        }
    }

    /// <summary>Destroys at once; the object's destroy hooks have run when this returns.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is { IsDestroyed: false })
            o.DestroyNow();
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
