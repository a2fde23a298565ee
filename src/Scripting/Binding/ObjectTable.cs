namespace QuartzHaven.Scripting.Binding;

/// <summary>
/// The host objects that Lua holds, by id. An object keeps one id while Lua holds it, so it crosses as one
/// userdata; the id is freed when Lua collects that userdata.
/// </summary>
internal sealed class ObjectTable
{
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> free = new();
    private object?[] items = new object?[256];
    private int next = 1;

    public int Count => ids.Count;

    public bool TryGetId(object o, out int id) => ids.TryGetValue(o, out id);

    public int Add(object o)
    {
        var id = free.Count > 0 ? free.Pop() : next++;
        if (id >= items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[id] = o;
        ids[o] = id;
        return id;
    }

    public object? Get(int id) => (uint)id < (uint)items.Length ? items[id] : null;

    /// <summary>
    /// Frees an id. A newer userdata may already stand for the same object (its old one was collected but not
    /// yet finalised), and then the object's entry belongs to the newer id and stays.
    /// </summary>
    public void Remove(int id)
    {
        if ((uint)id >= (uint)items.Length || items[id] is not { } o)
            return;
        items[id] = null;
        if (ids.TryGetValue(o, out var current) && current == id)
            ids.Remove(o);
        free.Push(id);
    }

    public void Clear()
    {
        ids.Clear();
        Array.Clear(items);
    }
}
