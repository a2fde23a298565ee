using QuartzHaven.Scripting.Binding;

namespace QuartzHaven.Scripting.Annotations;

/// <summary>The annotation type of a host type: a Lua type, or the class of the reference that stands for it.</summary>
internal sealed class LuaTypeNames(IEnumerable<Type> written)
{
    private readonly HashSet<Type> written = written.ToHashSet();

    public static string ClassName(Type type) => "Host." + TypeRegistry.ScriptName(type);

    public bool IsWritten(Type type) => written.Contains(type);

    /// <summary>A value the host hands out or holds.</summary>
    public string Of(Type t)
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
        if (t.IsEnum)
            return written.Contains(t) ? ClassName(t) : "integer";
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)
            || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte))
            return "integer";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
            return "number";
        if (typeof(Delegate).IsAssignableFrom(t))
            return "function";
        if (t == typeof(object) || t.IsGenericParameter)
            return "any";
        if (t.IsGenericType && !t.IsGenericTypeDefinition && written.Contains(t.GetGenericTypeDefinition()))
            return ClassName(t.GetGenericTypeDefinition());
        if (t.IsArray || t.IsGenericType)
            return "userdata";
        return written.Contains(t) ? ClassName(t) : "userdata";
    }

    /// <summary>
    /// A value a script passes: an enum's number stands for its value, a table for an array, list or map, and
    /// a string for a byte array.
    /// </summary>
    public string OfParameter(Type t)
    {
        var plain = Nullable.GetUnderlyingType(t.IsByRef ? t.GetElementType()! : t) ?? (t.IsByRef ? t.GetElementType()! : t);
        var name = Of(t);
        if (plain.IsEnum && name != "integer")
            return name + "|integer";
        if (plain == typeof(byte[]))
            return name + "|string";
        if (plain.IsArray || plain.IsGenericType && plain.GetInterfaces().Append(plain).Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>)))
            return name + "|table";
        return name;
    }
}
