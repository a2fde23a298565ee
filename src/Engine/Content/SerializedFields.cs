using System.Collections.Concurrent;
using System.Reflection;

namespace QuartzHaven.Engine;

/// <summary>The fields content may fill on a type, found by reflection once per type.</summary>
internal static class SerializedFields
{
    // A pure function of the type, shared by every engine in the process; it holds no engine state.
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => cache.GetOrAdd(type, Collect);

    /// <summary>The field for a key: the exact name first, then ignoring case.</summary>
    public static FieldInfo? Find(Type type, string key)
    {
        var fields = Of(type);
        foreach (var f in fields)
        {
            if (NameOf(f) == key)
                return f;
        }
        foreach (var f in fields)
        {
            if (string.Equals(NameOf(f), key, StringComparison.OrdinalIgnoreCase))
                return f;
        }
        return null;
    }

    /// <summary>The name content uses: the field's, or the property's for an auto-property's hidden field.</summary>
    public static string NameOf(FieldInfo f)
    {
        if (f.GetCustomAttribute<SerializedAttribute>()?.Name is { } given)
            return given;
        var n = f.Name;
        if (n.StartsWith('<'))
        {
            var end = n.IndexOf('>');
            if (end > 1)
                return n[1..end];
        }
        return n;
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(Component)
        || t == typeof(Transform) || t == typeof(Asset) || t == typeof(ConfigAsset);

    private static IReadOnlyList<FieldInfo> Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotSerializedAttribute)))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute)))
                    result.Add(f);
            }
        }
        return result;
    }
}
