using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using QuartzHaven.Engine;
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting.Binding;

/// <summary>
/// The classes of one Lua state. Script names drop a leading "QuartzHaven." from the namespace, so
/// <c>QuartzHaven.Engine.SceneObject</c> is <c>Host.Engine.SceneObject</c>; types are found by name when a
/// script first asks, from the exposed assemblies and a few framework types the host hands out.
/// </summary>
internal sealed partial class TypeRegistry
{
    /// <summary>Framework types scripts may name; the exposed assemblies add all their public types.</summary>
    internal static readonly Type[] FrameworkTypes =
    [
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Matrix4x4),
        typeof(object), typeof(string), typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort),
        typeof(int), typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(char),
        typeof(Type), typeof(Array), typeof(Math), typeof(MathF), typeof(TimeSpan), typeof(Guid), typeof(Action),
        typeof(List<>), typeof(Dictionary<,>), typeof(MemoryStream), typeof(BinaryReader), typeof(BinaryWriter),
        typeof(System.Text.Encoding),
    ];

    private readonly LuaEnv env;
    private readonly IReadOnlyList<Assembly> assemblies;
    private readonly List<TypeBinding> bindings = new();
    private readonly Dictionary<Type, TypeBinding> byType = new();
    private readonly List<TypeBinding> structs = new();
    private readonly List<MemberBinding> members = new() { null! };
    private readonly Dictionary<IntPtr, string> namespaceTables = new();
    private Dictionary<string, Type>? byName;
    private HashSet<string>? namespaces;
    private Dictionary<string, List<MethodInfo>>? extensions;

    public TypeRegistry(LuaEnv env, IReadOnlyList<Assembly> assemblies)
    {
        this.env = env;
        this.assemblies = assemblies;
        Compiler = new ThunkCompiler(env);
    }

    public ThunkCompiler Compiler { get; }

    public IReadOnlyList<Assembly> Assemblies => assemblies;

    public TypeBinding At(int index) => bindings[index];

    public TypeBinding? ForStructTag(int tag) =>
        (uint)(tag - Userdata.TagStructBase) < (uint)structs.Count ? structs[tag - Userdata.TagStructBase] : null;

    public MemberBinding Member(long id) => members[(int)id];

    public TypeBinding Get(Type type)
    {
        if (byType.TryGetValue(type, out var b))
            return b;
        var tag = TypeBinding.IsUnboxedStruct(type) ? Userdata.TagStructBase + structs.Count : -1;
        b = new TypeBinding(type, bindings.Count, tag);
        bindings.Add(b);
        byType[type] = b;
        if (tag >= 0)
            structs.Add(b);
        return b;
    }

    public T Register<T>(T member) where T : MemberBinding
    {
        member.Id = members.Count;
        members.Add(member);
        return member;
    }

    public static string ScriptName(Type type)
    {
        if (type.IsNested && type.DeclaringType is { } outer)
            return ScriptName(outer) + "." + PlainName(type);
        var ns = type.Namespace ?? "";
        if (ns == "QuartzHaven")
            ns = "";
        else if (ns.StartsWith("QuartzHaven.", StringComparison.Ordinal))
            ns = ns["QuartzHaven.".Length..];
        return ns.Length == 0 ? PlainName(type) : ns + "." + PlainName(type);
    }

    private static string PlainName(Type type)
    {
        var name = type.Name;
        var tick = name.IndexOf('`');
        return tick < 0 ? name : name[..tick];
    }

    public static bool IsHidden(MemberInfo member) =>
        member.IsDefined(typeof(ScriptHiddenAttribute), false) || member.IsDefined(typeof(CompilerGeneratedAttribute), false);

    public IEnumerable<Type> ExposedTypes()
    {
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetExportedTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is { IsPublic: true }).ToArray()!;
            }
            foreach (var t in types)
            {
                if (!t.IsNested && !IsHidden(t))
                    yield return t;
            }
        }
    }

    private Type? FindType(string path)
    {
        if (byName == null)
        {
            byName = new Dictionary<string, Type>(StringComparer.Ordinal);
            namespaces = new HashSet<string>(StringComparer.Ordinal);
            foreach (var t in FrameworkTypes.Concat(ExposedTypes()))
            {
                var name = ScriptName(t);
                // A non-generic type keeps its name when a generic one shares it.
                if (!byName.TryGetValue(name, out var existing) || existing.IsGenericTypeDefinition && !t.IsGenericTypeDefinition)
                    byName[name] = t;
                for (var dot = name.IndexOf('.'); dot > 0; dot = name.IndexOf('.', dot + 1))
                    namespaces.Add(name[..dot]);
            }
        }
        return byName.GetValueOrDefault(path);
    }

    private bool IsNamespace(string path)
    {
        FindType(path);
        return namespaces!.Contains(path);
    }

    /// <summary>Pushes a namespace table whose unknown keys are looked up as classes or deeper namespaces.</summary>
    public unsafe void PushNamespace(IntPtr L, string path)
    {
        Lua.lua_createtable(L, 0, 4);
        Lua.lua_createtable(L, 0, 2);
        Lua.PushString(L, "__index");
        Lua.lua_pushcclosure(L, &Entry.NamespaceIndex, 0);
        Lua.lua_rawset(L, -3);
        Lua.lua_setmetatable(L, -2);
        namespaceTables[(IntPtr)Lua.lua_topointer(L, -1)] = path;
    }

    /// <summary>Looks up <c>Host.path.key</c>, caching what it finds in the namespace table at index 1.</summary>
    public unsafe int NamespaceIndex(IntPtr L)
    {
        if (!namespaceTables.TryGetValue((IntPtr)Lua.lua_topointer(L, 1), out var path) || Lua.lua_type(L, 2) != Lua.LUA_TSTRING)
        {
            Lua.lua_pushnil(L);
            return 1;
        }
        var key = Lua.ToString(L, 2)!;
        var full = path.Length == 0 ? key : path + "." + key;
        if (FindType(full) is { } type)
            PushClass(L, Get(type));
        else if (IsNamespace(full))
            PushNamespace(L, full);
        else
        {
            Lua.lua_pushnil(L);
            return 1;
        }
        Lua.lua_pushvalue(L, 2);
        Lua.lua_pushvalue(L, -2);
        Lua.lua_rawset(L, 1);
        return 1;
    }

    /// <summary>Pushes the class userdata of a type: one per type, called to construct, indexed for statics.</summary>
    public unsafe void PushClass(IntPtr L, TypeBinding b)
    {
        if (b.ClassRef != 0)
        {
            Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, b.ClassRef);
            return;
        }
        var h = Userdata.New(L, Userdata.TagClass, 4);
        h[2] = b.Index;
        BuildMetatable(L, b, isStatic: true);
        Lua.lua_setmetatable(L, -2);
        Lua.lua_pushvalue(L, -1);
        b.ClassRef = Lua.luaL_ref(L, Lua.LUA_REGISTRYINDEX);
    }

    public int InstanceMetatableRef(TypeBinding b)
    {
        if (b.InstanceMetaRef == 0)
        {
            var L = env.CurrentState;
            LuaEnv.EnsureStack(L, 16);
            BuildMetatable(L, b, isStatic: false);
            b.InstanceMetaRef = Lua.luaL_ref(L, Lua.LUA_REGISTRYINDEX);
        }
        return b.InstanceMetaRef;
    }

    public void PushInstanceMetatable(IntPtr L, TypeBinding b) =>
        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, InstanceMetatableRef(b));

    private unsafe void BuildMetatable(IntPtr L, TypeBinding b, bool isStatic)
    {
        LuaEnv.EnsureStack(L, 16);
        Lua.lua_createtable(L, 0, 10);
        var mt = Lua.lua_gettop(L);

        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, env.IndexFactoryRef);
        Lua.lua_createtable(L, 0, 0);
        var methods = Lua.lua_gettop(L);
        Lua.lua_createtable(L, 0, 0);
        var getters = Lua.lua_gettop(L);
        Lua.lua_pushinteger(L, b.Index);
        Lua.lua_pushboolean(L, isStatic ? 1 : 0);
        Lua.lua_pushvalue(L, methods);
        Lua.lua_pushvalue(L, getters);
        Lua.lua_pushcclosure(L, &Entry.IndexFallback, 4);
        env.CallOnStack(L, 3, 1);
        SetField(L, mt, "__index");

        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, env.NewIndexFactoryRef);
        Lua.lua_createtable(L, 0, 0);
        var setters = Lua.lua_gettop(L);
        Lua.lua_pushinteger(L, b.Index);
        Lua.lua_pushboolean(L, isStatic ? 1 : 0);
        Lua.lua_pushvalue(L, setters);
        Lua.lua_pushcclosure(L, &Entry.NewIndexFallback, 3);
        env.CallOnStack(L, 2, 1);
        SetField(L, mt, "__newindex");

        Lua.lua_pushinteger(L, b.Index);
        Lua.lua_pushboolean(L, isStatic ? 1 : 0);
        Lua.lua_pushcclosure(L, &Entry.ToStringMeta, 2);
        SetField(L, mt, "__tostring");
        Lua.PushString(L, isStatic ? "class " + b.ScriptName : b.ScriptName);
        SetField(L, mt, "__name");

        if (isStatic)
        {
            var ctor = Constructor(b);
            if (ctor != null)
            {
                PushMember(L, ctor);
                SetField(L, mt, "__call");
            }
        }
        else
        {
            if (b.StructTag < 0)
            {
                Lua.lua_pushcclosure(L, &Entry.Collect, 0);
                SetField(L, mt, "__gc");
            }
            else
            {
                Lua.lua_pushcclosure(L, &Entry.Equal, 0);
                SetField(L, mt, "__eq");
            }
            if (typeof(IEnumerable).IsAssignableFrom(b.Type) && b.Type != typeof(string))
            {
                Lua.lua_pushcclosure(L, &Entry.Pairs, 0);
                SetField(L, mt, "__pairs");
            }
            if (typeof(ICollection).IsAssignableFrom(b.Type) || b.Type.GetProperty("Count") is { } || b.Type.IsArray)
            {
                Lua.lua_pushcclosure(L, &Entry.Length, 0);
                SetField(L, mt, "__len");
            }
            if (typeof(Delegate).IsAssignableFrom(b.Type) && Resolve(b, "Invoke", false)?.Method is { } invoke)
            {
                PushMember(L, invoke);
                SetField(L, mt, "__call");
            }
        }
        Lua.lua_settop(L, mt);
    }

    private static void SetField(IntPtr L, int table, string name)
    {
        Lua.PushString(L, name);
        Lua.lua_rotate(L, -2, 1);
        Lua.lua_rawset(L, table);
    }

    /// <summary>Pushes the closure that calls a member binding.</summary>
    public unsafe void PushMember(IntPtr L, MemberBinding member)
    {
        Lua.lua_pushinteger(L, member.Id);
        Lua.lua_pushcclosure(L, &Entry.CallMember, 1);
    }
}
