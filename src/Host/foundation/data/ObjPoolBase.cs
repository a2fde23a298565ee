using QuartzHaven.Engine;

namespace CustomDataStruct;

/// <summary>Every object pool registers here, so one call can empty them all.</summary>
public abstract class ObjPoolBase
{
    private sealed class Registry
    {
        public readonly List<ObjPoolBase> Pools = new();
    }

    private static readonly EngineSlot<Registry> registry = new(() => new Registry());

    public static List<ObjPoolBase> instanceList => registry.Value.Pools;

    public static void AddInstance(ObjPoolBase pool)
    {
        var pools = instanceList;
        lock (pools)
        {
            if (!pools.Contains(pool))
                pools.Add(pool);
        }
    }

    /// <summary>Empties every registered pool.</summary>
    public static void Cleanup()
    {
        var pools = instanceList;
        lock (pools)
        {
            foreach (var pool in pools)
                pool.Dispose();
        }
    }

    /// <summary>Drops the pooled objects.</summary>
    public abstract void Dispose();
}
