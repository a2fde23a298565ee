using System.Reflection;
using QuartzHaven.Scripting.Binding;

namespace QuartzHaven.Scripting.Annotations;

/// <summary>
/// Writes Lua language-server annotations for what the binding exposes, so script editors know the host
/// classes: one <c>---@class</c> per type with its fields, constructors and methods, under the names scripts use.
/// The framework classes scripts may name are written beside the host's own. The file is also plain Lua: run,
/// it builds the namespace tables, so a parser checks it whole.
/// </summary>
public static class LuaAnnotations
{
    // The two globals the binding adds beside the classes.
    private const string Header = """
        ---@meta
        -- Generated from the host bindings; do not edit.

        ---@class Host
        Host = {}

        ---Copies a host byte array into a Lua string.
        ---@param array userdata
        ---@return string
        function Host.bytes(array) end

        ---The host's type object of a class, for calls that take a type.
        ---@param class table
        ---@return userdata
        function typeof(class) end


        """;

    public static string Generate(IEnumerable<Assembly> assemblies)
    {
        var exposed = assemblies.ToList();
        // As the binding resolves names: a non-generic class keeps a name that a generic one shares.
        var types = TypeRegistry.FrameworkTypes.Concat(exposed.SelectMany(Exposed))
            .Where(t => !TypeRegistry.IsHidden(t))
            .Distinct()
            .GroupBy(TypeRegistry.ScriptName, StringComparer.Ordinal)
            .Select(g => g.FirstOrDefault(t => !t.IsGenericTypeDefinition) ?? g.First())
            .OrderBy(TypeRegistry.ScriptName, StringComparer.Ordinal)
            .ToList();
        return new ReferenceWriter(types, Extensions(exposed)).Write(Header);
    }

    private static IEnumerable<Type> Exposed(Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes())
        {
            if (!t.IsGenericTypeDefinition || !t.IsNested)
                yield return t;
        }
    }

    /// <summary>Extension methods, which the binding offers as instance methods of the type they extend.</summary>
    private static List<MethodInfo> Extensions(List<Assembly> assemblies) => assemblies.SelectMany(a => a.GetExportedTypes())
        .Where(t => t is { IsAbstract: true, IsSealed: true } && !TypeRegistry.IsHidden(t) && t.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false))
        .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Static))
        .Where(m => m.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false) && !TypeRegistry.IsHidden(m) && TypeRegistry.Callable(m))
        .ToList();
}
