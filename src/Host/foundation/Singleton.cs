using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>A plain object of which one instance exists, made with its parameterless constructor on first use.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private sealed class Holder
    {
        public T? Instance;
    }

    private static readonly EngineSlot<Holder> m_instance = new(() => new Holder());

    public static T instance
    {
        get
        {
            var holder = m_instance.Value;
            if (holder.Instance == null)
            {
                holder.Instance = new T();
                holder.Instance.Init();
            }
            return holder.Instance;
        }
    }

    /// <summary>Forgets the instance without disposing it; the next <see cref="instance"/> makes a fresh one.</summary>
    public static void Release() => m_instance.Value.Instance = null;

    public virtual void Init()
    {
    }

    public abstract void Dispose();
}
