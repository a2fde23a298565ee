using System.Globalization;
using System.Reflection;
using System.Text;
using QuartzHaven.Scripting.Binding;

namespace QuartzHaven.Scripting.Annotations;

/// <summary>Writes the reference for a fixed set of classes; a member's types name those classes where they can.</summary>
internal sealed class ReferenceWriter
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly List<Type> types;
    private readonly LuaTypeNames names;
    private readonly ILookup<Type, MethodInfo> extensions;
    private readonly StringBuilder sb = new();

    public ReferenceWriter(List<Type> types, List<MethodInfo> extensions)
    {
        this.types = types;
        names = new LuaTypeNames(types);
        this.extensions = extensions.ToLookup(m => m.GetParameters()[0].ParameterType);
    }

    public string Write(string header)
    {
        sb.Append(header);
        WriteNamespaces();
        foreach (var type in types)
        {
            if (type.IsEnum)
                WriteEnum(type);
            else
                WriteClass(type);
        }
        return sb.ToString();
    }

    /// <summary>Every namespace table a class is stored in, parents first, so the file also runs as Lua.</summary>
    private void WriteNamespaces()
    {
        var classes = types.Select(TypeRegistry.ScriptName).ToHashSet(StringComparer.Ordinal);
        var spaces = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var name in classes)
        {
            for (var dot = name.IndexOf('.'); dot > 0; dot = name.IndexOf('.', dot + 1))
            {
                if (!classes.Contains(name[..dot]))
                    spaces.Add(name[..dot]);
            }
        }
        foreach (var space in spaces)
            sb.Append("Host.").Append(space).Append(" = {}\n");
        sb.Append('\n');
    }

    private void WriteEnum(Type type)
    {
        var name = LuaTypeNames.ClassName(type);
        var local = Local(name);
        sb.Append("do\n---@enum ").Append(name).Append("\nlocal ").Append(local).Append(" = {\n");
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !TypeRegistry.IsHidden(f)))
        {
            var key = LuaNames.IsName(field.Name) ? field.Name : $"[\"{field.Name}\"]";
            sb.Append("  ").Append(key).Append(" = ").Append(Convert.ToInt64(field.GetValue(null), CultureInfo.InvariantCulture)).Append(",\n");
        }
        sb.Append("}\n").Append(name).Append(" = ").Append(local).Append("\nend\n\n");
    }

    private void WriteClass(Type type)
    {
        var name = LuaTypeNames.ClassName(type);
        var local = Local(name);
        // Members of a base that has no class of its own here (a generic singleton base, a framework base such
        // as a stream's) reach scripts all the same, so they are written as the class's own.
        var declaring = new List<Type> { Closed(type) };
        var b = declaring[0].BaseType;
        while (b != null && b != typeof(object) && b != typeof(ValueType) && !names.IsWritten(b))
        {
            declaring.Add(b);
            b = b.BaseType;
        }
        // Each class is a local of its own block: no global per class, and no limit on locals per chunk.
        sb.Append("do\n---@class ").Append(name);
        if (b != null && names.IsWritten(b) && b != typeof(object))
            sb.Append(" : ").Append(LuaTypeNames.ClassName(b));
        sb.Append('\n');
        WriteFields(declaring);
        WriteConstructors(type, name);
        sb.Append("local ").Append(local).Append(" = {}\n").Append(name).Append(" = ").Append(local).Append('\n');
        WriteMethods(declaring, name, local);
        sb.Append("end\n\n");
    }

    private void WriteFields(List<Type> declaring)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in declaring)
        {
            foreach (var f in t.GetFields(Declared).Where(f => !TypeRegistry.IsHidden(f) && seen.Add(f.Name)))
                sb.Append("---@field ").Append(LuaNames.Field(f.Name)).Append(' ').Append(names.Of(f.FieldType)).Append('\n');
            foreach (var p in t.GetProperties(Declared).Where(p => p.GetIndexParameters().Length == 0 && !TypeRegistry.IsHidden(p) && seen.Add(p.Name)))
                sb.Append("---@field ").Append(LuaNames.Field(p.Name)).Append(' ').Append(names.Of(p.PropertyType)).Append('\n');
            foreach (var e in t.GetEvents(Declared).Where(e => !TypeRegistry.IsHidden(e) && seen.Add(e.Name)))
                sb.Append("---@field ").Append(LuaNames.Field(e.Name)).Append(" { Add: fun(self, f: function), Remove: fun(self, f: function) }\n");
        }
    }

    /// <summary>What calling the class does, as the binding gives it: construct, close a generic class, or wrap a function.</summary>
    private void WriteConstructors(Type type, string name)
    {
        if (type.IsGenericTypeDefinition)
        {
            sb.Append("---@overload fun(...: userdata): fun(...): ").Append(name).Append('\n');
            return;
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            sb.Append("---@overload fun(f: function): ").Append(name).Append('\n');
            return;
        }
        if (type.IsAbstract || type.IsInterface)
            return;
        var ctors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance).Where(c => !TypeRegistry.IsHidden(c) && TypeRegistry.Callable(c)).ToList();
        if (type.IsValueType && !ctors.Any(c => c.GetParameters().Length == 0))
            sb.Append("---@overload fun(): ").Append(name).Append('\n');
        foreach (var c in ctors)
            sb.Append("---@overload fun(").AppendJoin(", ", Parameters(c.GetParameters())).Append("): ").Append(name).Append('\n');
    }

    private void WriteMethods(List<Type> declaring, string name, string local)
    {
        var methods = declaring
            .SelectMany(t => t.GetMethods(Declared))
            .Where(m => !m.IsSpecialName && !TypeRegistry.IsHidden(m) && TypeRegistry.Callable(m))
            .Select(m => (Method: m, m.IsStatic, Skip: 0))
            .Concat(extensions[declaring[0]].Select(m => (Method: m, IsStatic: false, Skip: 1)));
        foreach (var group in methods.GroupBy(m => (m.Method.Name, m.IsStatic)))
        {
            // An override and the method it overrides are one overload.
            var overloads = group.DistinctBy(m => string.Join(",", m.Method.GetParameters().Skip(m.Skip).Select(p => p.ParameterType.FullName))).ToList();
            var self = group.Key.IsStatic ? "" : "self: " + name;
            foreach (var (m, _, skip) in overloads.Skip(1))
            {
                var ps = Parameters(m.GetParameters().Skip(skip).ToArray()).Prepend(self).Where(p => p.Length > 0);
                var returns = Returns(m).Select(r => r.Type).ToList();
                sb.Append("---@overload fun(").AppendJoin(", ", ps).Append(')');
                if (returns.Count > 0)
                    sb.Append(": ").AppendJoin(", ", returns);
                sb.Append('\n');
            }
            var (first, _, firstSkip) = overloads[0];
            var args = first.GetParameters().Skip(firstSkip).Where(p => !p.IsOut).ToArray();
            for (var i = 0; i < args.Length; i++)
                sb.Append("---@param ").Append(LuaNames.Parameter(args[i].Name, i)).Append(args[i].IsOptional ? "? " : " ").Append(names.OfParameter(args[i].ParameterType)).Append('\n');
            foreach (var (type, label) in Returns(first))
                sb.Append("---@return ").Append(type).Append(label == null ? "" : " " + label).Append('\n');
            var head = string.Join(", ", args.Select((p, i) => LuaNames.Parameter(p.Name, i)));
            if (LuaNames.IsName(first.Name))
                sb.Append("function ").Append(local).Append(group.Key.IsStatic ? '.' : ':').Append(first.Name).Append('(').Append(head).Append(") end\n");
            else
                sb.Append(local).Append("[\"").Append(first.Name).Append("\"] = function(").Append(group.Key.IsStatic ? head : head.Length == 0 ? "self" : "self, " + head).Append(") end\n");
        }
    }

    /// <summary>"name: type" for each parameter a script passes; out parameters come back as results instead.</summary>
    private IEnumerable<string> Parameters(ParameterInfo[] ps) => ps.Where(p => !p.IsOut).Select((p, i) =>
        LuaNames.Parameter(p.Name, i) + (p.IsOptional ? "?: " : ": ") + names.OfParameter(p.ParameterType));

    /// <summary>The return value, then each ref or out parameter, as the binding returns them.</summary>
    private IEnumerable<(string Type, string? Label)> Returns(MethodInfo m)
    {
        if (m.ReturnType != typeof(void))
            yield return (names.Of(m.ReturnType), null);
        foreach (var p in m.GetParameters().Where(p => p.ParameterType.IsByRef))
            yield return (names.Of(p.ParameterType), p.Name);
    }

    private static string Local(string name) => name.Replace('.', '_');

    /// <summary>
    /// A generic class closed over <see cref="object"/>, whose members can then be listed (their type arguments
    /// read as "any"); the class itself where its constraints refuse that.
    /// </summary>
    private static Type Closed(Type type)
    {
        if (!type.IsGenericTypeDefinition)
            return type;
        try
        {
            return type.MakeGenericType(type.GetGenericArguments().Select(_ => typeof(object)).ToArray());
        }
        catch (ArgumentException)
        {
            return type;
        }
    }
}
