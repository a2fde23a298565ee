using QuartzHaven.Engine;

namespace CustomDataStruct;

/// <summary>
/// The pool of one type, created and registered on first use. Released objects are kept up to a limit and
/// handed out again; an object that can release itself is told to first.
/// </summary>
public sealed class ObjPool<T> : ObjPoolBase where T : class, new()
{
    public const int MaxKept = 1000;

    private static readonly EngineSlot<ObjPool<T>> instance = new(() =>
    {
        var pool = new ObjPool<T>();
        AddInstance(pool);
        return pool;
    });

    private readonly Stack<T> idle = new();

    private ObjPool()
    {
    }

    public static ObjPool<T> Instance => instance.Value;

    public int Count
    {
        get
        {
            lock (idle)
                return idle.Count;
        }
    }

    public static T Get()
    {
        var pool = Instance;
        lock (pool.idle)
        {
            if (pool.idle.TryPop(out var obj))
                return obj;
        }
        return new T();
    }

    public static void Release(T obj)
    {
        if (obj is IRelease releasable)
            releasable.Release();
        var pool = Instance;
        lock (pool.idle)
        {
            if (pool.idle.Count < MaxKept)
                pool.idle.Push(obj);
        }
    }

    public override void Dispose()
    {
        lock (idle)
            idle.Clear();
    }
}
