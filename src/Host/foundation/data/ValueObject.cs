using QuartzHaven.Engine;

namespace CustomDataStruct;

/// <summary>A pooled box for one value; <see cref="Release"/> hands it back for the next <see cref="Get"/>.</summary>
public sealed class ValueObject : IDisposable
{
    private sealed class Pool
    {
        public readonly Stack<ValueObject> Idle = new();
    }

    private static readonly EngineSlot<Pool> pool = new(() => new Pool());

    private bool pooled;

    private ValueObject()
    {
    }

    public object? Value { get; private set; }

    public static ValueObject Get(object? value)
    {
        var box = pool.Value.Idle.TryPop(out var idle) ? idle : new ValueObject();
        box.pooled = false;
        box.Value = value;
        return box;
    }

    public object? ToObject() => Value;

    /// <summary>Back into the pool; a second release of the same box is ignored, so no two owners share it.</summary>
    public void Release()
    {
        if (pooled)
            return;
        pooled = true;
        Value = null;
        pool.Value.Idle.Push(this);
    }

    public void Dispose() => Release();

    public static void Cleanup() => pool.Value.Idle.Clear();
}
