/*
 * Looks up component and configuration types by the names that content uses. Find takes its index
 * from Current, tries the full name and then compares name endings. Current scans the loaded
 * assemblies again whenever their number has changed, so types from an assembly loaded later are
 * found without a restart. The check and the rebuild run under a lock on the index, while Find
 * reads the tables outside it.
 */
using System.Reflection;

namespace QuartzHaven.Engine;

/// <summary>Finds the component and configuration types that content names: by full name, or by short name when unique.</summary>
internal static class ContentTypes
{
    private sealed class Index
    {
        /// <summary>
        /// Starts at 0, which no running process matches, so the first lookup builds the tables.
        /// </summary>
        public int AssemblyCount;
        public Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
        public Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    }

    private static readonly EngineSlot<Index> index = new(() => new Index());

    /// <summary>The type, or null with <paramref name="problem"/> saying why.</summary>
    public static Type? Find(string name, out string problem)
    {
        var ix = Current();
        problem = "";
        if (ix.ByFullName.TryGetValue(name, out var exact))
            return exact;
        // "Ui.Button" gives "Button"; without a dot, LastIndexOf returns -1 and the whole name is
        // kept.
        var shortName = name[(name.LastIndexOf('.') + 1)..];
        if (ix.ByName.TryGetValue(shortName, out var candidates))
        {
            // A partly qualified name must end at a dot: "Ui.Button" fits "Game.Ui.Button" but not
            // "Game.MyUi.Button".
            var matching = candidates.Where(t => name == shortName || (t.FullName ?? "").EndsWith("." + name, StringComparison.Ordinal)).ToList();
            if (matching.Count == 1)
                return matching[0];
            if (matching.Count > 1)
            {
                problem = $"the type name {name} is ambiguous ({string.Join(", ", matching.Select(t => t.FullName))})";
                return null;
            }
        }
        problem = $"no type named {name}";
        return null;
    }

    private static Index Current()
    {
        var ix = index.Value;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        lock (ix)
        {
            if (ix.AssemblyCount == assemblies.Length)
                return ix;
            var fresh = new Index { AssemblyCount = assemblies.Length };
            foreach (var a in assemblies)
            {
                // Skipped assemblies still count in AssemblyCount, since it is compared with the
                // length of the full list.
                if (a.IsDynamic)
                    continue;
                Type[] types;
                try
                {
                    types = a.GetTypes();
                }
                catch (ReflectionTypeLoadException e)
                {
                    // Types that failed to load are null in this array; the others remain usable.
                    types = e.Types.Where(t => t != null).ToArray()!;
                }
                foreach (var t in types)
                {
                    if (t.IsAbstract || t.IsGenericTypeDefinition || !(typeof(Component).IsAssignableFrom(t) || typeof(ConfigAsset).IsAssignableFrom(t)))
                        continue;
                    if (t.FullName != null)
                        fresh.ByFullName[t.FullName] = t;
                    if (!fresh.ByName.TryGetValue(t.Name, out var list))
                        fresh.ByName[t.Name] = list = new();
                    list.Add(t);
                }
            }
            // The new tables are complete before they replace the old ones, so a Find still
            // reading an old table does not see it change.
            ix.ByName = fresh.ByName;
            ix.ByFullName = fresh.ByFullName;
            ix.AssemblyCount = fresh.AssemblyCount;
            return ix;
        }
    }
}
