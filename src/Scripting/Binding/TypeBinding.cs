using System.Reflection;
using System.Runtime.CompilerServices;

namespace QuartzHaven.Scripting.Binding;

/// <summary>What scripts see of one host type: its members, found by name on first use, and its metatables.</summary>
internal sealed class TypeBinding
{
    private readonly Dictionary<string, ResolvedMember?> instanceMembers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ResolvedMember?> staticMembers = new(StringComparer.Ordinal);
    private readonly Func<IntPtr, object, int>? pushBoxed;
    private readonly Func<IntPtr, object>? readBoxed;

    public TypeBinding(Type type, int index, int structTag)
    {
        Type = type;
        Index = index;
        StructTag = structTag;
        ScriptName = TypeRegistry.ScriptName(type);
        if (structTag >= 0)
        {
            var ops = typeof(StructOps<>).MakeGenericType(type);
            pushBoxed = ops.GetMethod(nameof(StructOps<int>.PushBoxed))!.CreateDelegate<Func<IntPtr, object, int>>();
            readBoxed = ops.GetMethod(nameof(StructOps<int>.ReadBoxed))!.CreateDelegate<Func<IntPtr, object>>();
        }
    }

    public Type Type { get; }

    public int Index { get; }

    /// <summary>The userdata tag of this struct's unboxed values, or -1 for types that cross as references.</summary>
    public int StructTag { get; }

    public string ScriptName { get; }

    public int InstanceMetaRef { get; set; }

    public int ClassRef { get; set; }

    public MemberBinding? Constructor { get; set; }

    public MemberBinding? IndexGet { get; set; }

    public MemberBinding? IndexSet { get; set; }

    public bool IndexersResolved { get; set; }

    /// <summary>The indexer's key type, or null for arrays and types without one.</summary>
    public Type? IndexKey { get; set; }

    public Dictionary<string, ResolvedMember?> Members(bool isStatic) => isStatic ? staticMembers : instanceMembers;

    public unsafe void PushBoxed(IntPtr L, object value) => pushBoxed!(L, value);

    public unsafe object ReadBoxed(int* header) => readBoxed!((IntPtr)header);

    public static bool IsUnboxedStruct(Type t) =>
        t.IsValueType && !t.IsPrimitive && !t.IsEnum && !t.IsByRefLike && t != typeof(decimal)
        && Nullable.GetUnderlyingType(t) == null && !t.ContainsGenericParameters && !ContainsReferences(t);

    private static bool ContainsReferences(Type t) =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!;

    /// <summary>Boxed struct values crossing into Lua become unboxed userdata of their type.</summary>
    private static unsafe class StructOps<T> where T : unmanaged
    {
        public static int PushBoxed(IntPtr L, object value)
        {
            var env = LuaEnv.From(L);
            var binding = env.Types.Get(typeof(T));
            Push.Struct(L, (T)value, binding.StructTag, env.Types.InstanceMetatableRef(binding));
            return 1;
        }

        public static object ReadBoxed(IntPtr header) => Userdata.Value<T>((int*)header);
    }
}

/// <summary>A name of a type as scripts use it: a method group, a readable and maybe writable value, or a constant.</summary>
internal sealed class ResolvedMember
{
    public MemberBinding? Method { get; init; }

    public MemberBinding? Getter { get; init; }

    public MemberBinding? Setter { get; init; }

    /// <summary>Enum values, constants and nested classes: pushed once and kept in the member table.</summary>
    public Action<IntPtr>? Constant { get; init; }

    public MemberInfo? Info { get; init; }
}
