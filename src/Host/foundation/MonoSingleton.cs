using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// A component of which one instance is registered: found in the scene, or created on first use as a child of
/// the persistent root object "Boot". Its creation hook registers it, keeps it across scene loads and runs
/// <see cref="Init"/>, so the first <see cref="Instance"/> returns an initialised component.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    private sealed class Registration
    {
        public T? Instance;
    }

    private static readonly EngineSlot<Registration> mInstance = new(() => new Registration());

    public static T Instance
    {
        get
        {
            var slot = mInstance.Value;
            if (Counts(slot.Instance))
                return slot.Instance!;
            // A component whose destruction is pending counts as none: what is made on it now would die with it.
            foreach (var found in SceneObject.FindAllOfType<T>())
            {
                if (Counts(found))
                    return slot.Instance = found;
            }
            var created = new SceneObject(typeof(T).Name).AddComponent<T>();
            slot.Instance = created;
            created.Transform.SetParent(BootObject.Get().Transform, keepWorld: false);
            return created;
        }
    }

    private static bool Counts(T? component) => EngineObject.IsAliveWithoutPendingDestroy(component);

    /// <summary>The registered instance without creating one; worker threads may only use this.</summary>
    internal static T? Registered
    {
        get
        {
            var i = mInstance.Value.Instance;
            return EngineObject.IsAlive(i) ? i : null;
        }
    }

    /// <summary>Does nothing; calling it through <see cref="Instance"/> forces the singleton into being.</summary>
    public void Startup()
    {
    }

    public void DestroySelf()
    {
        Dispose();
        var slot = mInstance.Value;
        if (slot.Instance == this)
            slot.Instance = null;
        EngineObject.Destroy(SceneObject);
    }

    protected virtual void Init()
    {
    }

    public virtual void Dispose()
    {
    }

    protected override void OnCreate()
    {
        var slot = mInstance.Value;
        if (!Counts(slot.Instance))
            slot.Instance = (T)this;
        // Only a root can survive scene loads; a singleton placed under another object stays where it is.
        if (Transform.Parent == null)
            SceneObject.KeepAcrossSceneLoads();
        Init();
    }
}
