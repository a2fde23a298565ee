using System.Reflection;
using System.Runtime.CompilerServices;
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting.Binding;

internal sealed partial class TypeRegistry
{
    /// <summary>The member a script names, found by reflection once per type and name; null when there is none.</summary>
    public ResolvedMember? Resolve(TypeBinding b, string name, bool isStatic)
    {
        var cache = b.Members(isStatic);
        if (!cache.TryGetValue(name, out var member))
            cache[name] = member = Build(b, name, isStatic);
        return member;
    }

    private ResolvedMember? Build(TypeBinding b, string name, bool isStatic)
    {
        var type = b.Type;
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
        var found = type.GetMember(name, flags).Where(m => !IsHidden(m) && m.DeclaringType is { } d && !IsHidden(d)).ToArray();
        var owner = b.ScriptName;
        var methods = found.OfType<MethodInfo>().Where(Callable).ToArray();
        if (methods.Length > 0)
        {
            var argBase = isStatic ? 1 : 2;
            return new ResolvedMember { Method = Register(new MethodBinding(env, Compiler, owner, name, methods.Select(m => ((MethodBase)m, argBase)))), Info = methods[0] };
        }
        if (found.OfType<PropertyInfo>().FirstOrDefault(p => p.GetIndexParameters().Length == 0) is { } property)
        {
            var get = property.GetGetMethod();
            var set = property.GetSetMethod();
            return new ResolvedMember
            {
                Getter = get == null ? null : Register(new ThunkBinding(owner, name, () => Compiler.Call(get, 2))),
                Setter = set == null ? null : Register(new ThunkBinding(owner, name, () => Compiler.Call(set, 2))),
                Info = property,
            };
        }
        if (found.OfType<FieldInfo>().FirstOrDefault() is { } field)
        {
            if (field.IsLiteral)
            {
                var value = field.GetValue(null);
                return new ResolvedMember { Constant = L => env.PushObject(L, value), Info = field };
            }
            return new ResolvedMember
            {
                Getter = Register(new ThunkBinding(owner, name, () => Compiler.FieldGet(field))),
                Setter = field.IsInitOnly ? null : Register(new ThunkBinding(owner, name, () => Compiler.FieldSet(field))),
                Info = field,
            };
        }
        if (found.OfType<EventInfo>().FirstOrDefault() is { } ev)
        {
            return new ResolvedMember
            {
                Getter = Register(new ThunkBinding(owner, name, () => L =>
                {
                    var target = isStatic ? null : Arg.Self(env, L, 1);
                    env.PushObject(L, new LuaEvent(env, target, ev));
                    return 1;
                })),
                Info = ev,
            };
        }
        if (isStatic && type.GetNestedType(name, BindingFlags.Public) is { } nested && !IsHidden(nested))
            return new ResolvedMember { Constant = L => PushClass(L, Get(nested)), Info = nested };
        if (!isStatic && Extensions(name, type) is { Length: > 0 } ext)
            return new ResolvedMember { Method = Register(new MethodBinding(env, Compiler, owner, name, ext.Select(m => ((MethodBase)m, 1)))), Info = ext[0] };
        return null;
    }

    internal static bool Callable(MethodBase m) =>
        !m.IsGenericMethodDefinition && !m.ContainsGenericParameters
        && m.GetParameters().All(p => !p.ParameterType.IsPointer && !(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType).IsByRefLike)
        && (m is not MethodInfo mi || !mi.ReturnType.IsByRefLike && !mi.ReturnType.IsPointer && !mi.ReturnType.IsByRef);

    /// <summary>Extension methods of the exposed assemblies that take <paramref name="type"/> as their first argument.</summary>
    private MethodInfo[] Extensions(string name, Type type)
    {
        if (extensions == null)
        {
            extensions = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
            foreach (var t in ExposedTypes().Where(t => t.IsAbstract && t.IsSealed && t.IsDefined(typeof(ExtensionAttribute), false)))
            {
                foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Static))
                {
                    if (m.IsDefined(typeof(ExtensionAttribute), false) && !IsHidden(m) && Callable(m))
                    {
                        if (!extensions.TryGetValue(m.Name, out var list))
                            extensions[m.Name] = list = new List<MethodInfo>();
                        list.Add(m);
                    }
                }
            }
        }
        return extensions.TryGetValue(name, out var all)
            ? all.Where(m => m.GetParameters()[0].ParameterType.IsAssignableFrom(type)).ToArray()
            : [];
    }

    /// <summary>What calling the class does: construct it, close a generic class over types, or wrap a function.</summary>
    public MemberBinding? Constructor(TypeBinding b)
    {
        if (b.Constructor != null)
            return b.Constructor;
        var type = b.Type;
        var owner = b.ScriptName;
        if (type.IsGenericTypeDefinition)
        {
            return b.Constructor = Register(new ThunkBinding(owner, "(generic)", () => L =>
            {
                var top = Lua.lua_gettop(L);
                var args = new Type[top - 1];
                for (var i = 0; i < args.Length; i++)
                    args[i] = (Type)env.ToObject(L, i + 2, typeof(Type))!;
                PushClass(L, Get(type.MakeGenericType(args)));
                return 1;
            }));
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return b.Constructor = Register(new ThunkBinding(owner, "(delegate)", () => L =>
            {
                // Anything but a function would become a delegate that crashes the process when invoked.
                if (Lua.lua_type(L, 2) != Lua.LUA_TFUNCTION)
                    throw new ArgumentException($"{owner}(f) needs a function, got {Lua.TypeName(L, 2)}");
                env.PushObject(L, env.ToDelegate(L, 2, type));
                return 1;
            }));
        }
        if (type.IsAbstract || type.IsInterface)
            return null;
        var ctors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance).Where(c => !IsHidden(c) && Callable(c)).ToArray();
        MemberBinding? group = ctors.Length == 0 ? null
            : Register(new MethodBinding(env, Compiler, owner, "new", ctors.Select(c => ((MethodBase)c, 2))));
        if (type.IsValueType && !ctors.Any(c => c.GetParameters().Length == 0))
        {
            var inner = group;
            group = Register(new ThunkBinding(owner, "new", () =>
            {
                var zero = Compiler.DefaultValue(type);
                return L => Lua.lua_gettop(L) == 1 || inner == null ? zero(L) : inner.Invoke(L);
            }));
        }
        return b.Constructor = group;
    }

    /// <summary>Integer keys, and string keys that name no member, index arrays, lists and maps.</summary>
    public void ResolveIndexers(TypeBinding b)
    {
        if (b.IndexersResolved)
            return;
        b.IndexersResolved = true;
        var type = b.Type;
        var owner = b.ScriptName;
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            b.IndexGet = Register(new ThunkBinding(owner, "[]", () => Compiler.ArrayGet(type)));
            b.IndexSet = Register(new ThunkBinding(owner, "[]", () => Compiler.ArraySet(type)));
            return;
        }
        var item = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(p => p.GetIndexParameters().Length == 1 && !IsHidden(p));
        if (item == null)
            return;
        b.IndexKey = item.GetIndexParameters()[0].ParameterType;
        var tryGet = type.GetMethod("TryGetValue", BindingFlags.Public | BindingFlags.Instance, [b.IndexKey, item.PropertyType.MakeByRefType()]);
        if (tryGet != null)
            b.IndexGet = Register(new ThunkBinding(owner, "[]", () => Compiler.TryGetValue(tryGet)));
        else if (item.GetGetMethod() is { } get)
            b.IndexGet = Register(new ThunkBinding(owner, "[]", () => Compiler.Call(get, 2)));
        if (item.GetSetMethod() is { } set)
            b.IndexSet = Register(new ThunkBinding(owner, "[]", () => Compiler.Call(set, 2)));
    }
}
