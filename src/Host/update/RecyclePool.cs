using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// Idle instances of one pooled class, handed out oldest first. An instance that is already idle is not
/// queued a second time: a double dispose would otherwise hand one object to two owners.
/// </summary>
internal sealed class RecyclePool<T> where T : class
{
    private sealed class Idle
    {
        public readonly Queue<T> Queue = new();
        public readonly HashSet<T> Members = new(ReferenceEqualityComparer.Instance);
    }

    private readonly EngineSlot<Idle> slot = new(() => new Idle());

    public int Count => slot.Value.Queue.Count;

    public bool TryTake(out T item)
    {
        var idle = slot.Value;
        if (idle.Queue.TryDequeue(out var taken))
        {
            idle.Members.Remove(taken);
            item = taken;
            return true;
        }
        item = null!;
        return false;
    }

    /// <summary>Queues the instance unless it is idle already; false when it was.</summary>
    public bool Put(T item)
    {
        var idle = slot.Value;
        if (!idle.Members.Add(item))
            return false;
        idle.Queue.Enqueue(item);
        return true;
    }
}
