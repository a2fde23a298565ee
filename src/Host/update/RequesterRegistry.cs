using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// The live requesters of one class, keyed by identity; a file name has at most one. The map itself is what
/// the scripts see as the class's <c>DownloadingCollection</c>.
/// </summary>
internal sealed class RequesterRegistry<T>(Func<T, string> fileNameOf) where T : class
{
    private sealed class Holder
    {
        public Dictionary<T, bool> Map = new(ReferenceEqualityComparer.Instance);
    }

    private readonly EngineSlot<Holder> slot = new(() => new Holder());

    public Dictionary<T, bool> Map
    {
        get => slot.Value.Map;
        set => slot.Value.Map = value ?? new Dictionary<T, bool>(ReferenceEqualityComparer.Instance);
    }

    /// <summary>
    /// The registered requester of <paramref name="fileName"/>, after a warning under <paramref name="tag"/>: a
    /// second download of one file is refused, and the caller gets the first one unchanged.
    /// </summary>
    public T? Running(string fileName, string tag)
    {
        foreach (var requester in Map.Keys)
        {
            if (string.Equals(fileNameOf(requester), fileName, StringComparison.Ordinal))
            {
                Log.Warning(tag + " Create existed file=" + fileName);
                return requester;
            }
        }
        return null;
    }

    public void Add(T requester) => Map[requester] = true;

    public void Remove(T requester) => Map.Remove(requester);

    /// <summary>Disposes every registered requester, finished ones too, then empties the map.</summary>
    public void Clear(Action<T> dispose)
    {
        var all = Map.Keys.ToArray();
        foreach (var requester in all)
        {
            try
            {
                dispose(requester);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        Map.Clear();
    }
}

/// <summary>Creation numbers of one requester class.</summary>
internal sealed class SequenceCounter
{
    private sealed class Counter
    {
        public int Value;
    }

    private readonly EngineSlot<Counter> slot = new(() => new Counter());

    /// <summary>The current value, then one more (the first number is 0).</summary>
    public int TakeThenAdvance() => slot.Value.Value++;

    /// <summary>One more, then the new value (the first number is 1).</summary>
    public int AdvanceThenTake() => ++slot.Value.Value;
}
