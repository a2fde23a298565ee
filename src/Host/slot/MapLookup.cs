namespace SlotGameEngine;

/// <summary>The lookups of the configuration classes: a missing map, key or entry answers null, never an error.</summary>
internal static class MapLookup
{
    public static TValue? Get<TKey, TValue>(Dictionary<TKey, TValue>? map, TKey? key) where TKey : notnull =>
        map != null && key != null && map.TryGetValue(key, out var value) ? value : default;

    /// <summary>A new list of the keys, in the map's order; an empty one for a missing map.</summary>
    public static List<TKey> Keys<TKey, TValue>(Dictionary<TKey, TValue>? map) where TKey : notnull =>
        map == null ? new List<TKey>() : new List<TKey>(map.Keys);

    public static List<string?> PopupPaths(Dictionary<string, PopupUIConfig>? map)
    {
        var paths = new List<string?>();
        if (map != null)
        {
            foreach (var config in map.Values)
                paths.Add(config?.path);
        }
        return paths;
    }
}
