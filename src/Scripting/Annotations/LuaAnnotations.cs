using System.Reflection;
using System.Text;
using QuartzHaven.Scripting.Binding;

namespace QuartzHaven.Scripting.Annotations;

/// <summary>
/// Writes Lua language-server annotations for what the binding exposes, so script editors know the host
/// classes: one <c>---@class</c> per type with its fields and methods, under the names scripts use.
/// </summary>
public static class LuaAnnotations
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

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
        var sb = new StringBuilder(Header);
        var types = assemblies.SelectMany(Exposed).Where(t => !TypeRegistry.IsHidden(t)).OrderBy(TypeRegistry.ScriptName, StringComparer.Ordinal);
        foreach (var type in types)
            WriteType(sb, type);
        return sb.ToString();
    }

    private static IEnumerable<Type> Exposed(Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes())
        {
            if (!t.IsGenericTypeDefinition || !t.IsNested)
                yield return t;
        }
    }

    private static void WriteType(StringBuilder sb, Type type)
    {
        var name = "Host." + TypeRegistry.ScriptName(type);
        var local = name.Replace('.', '_');
        if (type.IsEnum)
        {
            sb.Append("---@enum ").Append(name).Append('\n').Append(local).Append(" = {\n");
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !TypeRegistry.IsHidden(f)))
                sb.Append("  ").Append(field.Name).Append(" = ").Append(Convert.ToInt64(field.GetValue(null), System.Globalization.CultureInfo.InvariantCulture)).Append(",\n");
            sb.Append("}\n").Append(name).Append(" = ").Append(local).Append("\n\n");
            return;
        }
        // A generic base has no script name of its own, so what it declares (a singleton's Instance, say) is
        // written as the class's own; the class then derives from the first base that has a name.
        var declaring = new List<Type> { type };
        var b = type.BaseType;
        while (b is { IsGenericType: true } && (b.IsPublic || b.IsNestedPublic))
        {
            declaring.Add(b);
            b = b.BaseType;
        }
        sb.Append("---@class ").Append(name);
        if (b != null && b != typeof(object) && b != typeof(ValueType) && b.IsPublic && !b.IsGenericType)
            sb.Append(" : Host.").Append(TypeRegistry.ScriptName(b));
        sb.Append('\n');
        foreach (var t in declaring)
            WriteFields(sb, t);
        sb.Append(local).Append(" = {}\n").Append(name).Append(" = ").Append(local).Append('\n');
        foreach (var t in declaring)
            WriteMethods(sb, t, local);
        sb.Append('\n');
    }

    private static void WriteFields(StringBuilder sb, Type type)
    {
        foreach (var f in type.GetFields(Declared).Where(f => !TypeRegistry.IsHidden(f)))
            sb.Append("---@field ").Append(f.Name).Append(' ').Append(LuaType(f.FieldType)).Append('\n');
        foreach (var p in type.GetProperties(Declared).Where(p => p.GetIndexParameters().Length == 0 && !TypeRegistry.IsHidden(p)))
            sb.Append("---@field ").Append(p.Name).Append(' ').Append(LuaType(p.PropertyType)).Append('\n');
        foreach (var e in type.GetEvents(Declared).Where(e => !TypeRegistry.IsHidden(e)))
            sb.Append("---@field ").Append(e.Name).Append(" { Add: fun(self, f: function), Remove: fun(self, f: function) }\n");
    }

    private static void WriteMethods(StringBuilder sb, Type type, string local)
    {
        foreach (var m in type.GetMethods(Declared).Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && !TypeRegistry.IsHidden(m)))
        {
            var ps = m.GetParameters();
            foreach (var p in ps.Where(p => !p.IsOut))
                sb.Append("---@param ").Append(p.Name).Append(p.IsOptional ? "? " : " ").Append(LuaType(p.ParameterType)).Append('\n');
            if (m.ReturnType != typeof(void))
                sb.Append("---@return ").Append(LuaType(m.ReturnType)).Append('\n');
            foreach (var p in ps.Where(p => p.ParameterType.IsByRef))
                sb.Append("---@return ").Append(LuaType(p.ParameterType)).Append(' ').Append(p.Name).Append('\n');
            sb.Append("function ").Append(local).Append(m.IsStatic ? '.' : ':').Append(m.Name).Append('(')
                .AppendJoin(", ", ps.Where(p => !p.IsOut).Select(p => p.Name)).Append(") end\n");
        }
    }

    private static string LuaType(Type t)
    {
        if (t.IsByRef)
            t = t.GetElementType()!;
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(void))
            return "nil";
        if (t == typeof(bool))
            return "boolean";
        if (t == typeof(string) || t == typeof(char))
            return "string";
        if (t.IsEnum || t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)
            || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte))
            return "integer";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
            return "number";
        if (typeof(Delegate).IsAssignableFrom(t))
            return "function";
        if (t == typeof(object))
            return "any";
        if (t.IsGenericType || t.IsArray || t.IsGenericParameter)
            return "userdata";
        return t.IsPublic || t.IsNestedPublic ? "Host." + TypeRegistry.ScriptName(t) : "userdata";
    }
}
