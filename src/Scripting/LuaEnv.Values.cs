using System.Collections;
using System.Globalization;
using System.Reflection;
using QuartzHaven.Scripting.Binding;
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting;

public sealed partial class LuaEnv
{
    /// <summary>Pushes any host value: numbers, strings and booleans as Lua values, everything else as userdata.</summary>
    internal unsafe void PushObject(IntPtr L, object? value)
    {
        switch (value)
        {
            case null:
                Lua.lua_pushnil(L);
                return;
            case bool b:
                Lua.lua_pushboolean(L, b ? 1 : 0);
                return;
            case string s:
                Lua.PushString(L, s);
                return;
            case int or long or short or sbyte or byte or ushort or uint or char:
                Lua.lua_pushinteger(L, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case ulong u:
                Lua.lua_pushinteger(L, unchecked((long)u));
                return;
            case double or float or decimal:
                Lua.lua_pushnumber(L, Convert.ToDouble(value, CultureInfo.InvariantCulture));
                return;
            case Enum e:
                Lua.lua_pushinteger(L, Convert.ToInt64(e, CultureInfo.InvariantCulture));
                return;
            case LuaRef r:
                if (r.Env != this)
                    throw new InvalidOperationException("a Lua function or table cannot cross into another Lua state");
                r.PushTo(L);
                return;
        }
        var type = value.GetType();
        if (type.IsValueType && Types.Get(type) is { StructTag: >= 0 } binding)
        {
            binding.PushBoxed(L, value);
            return;
        }
        PushReference(L, value);
    }

    /// <summary>Pushes the one userdata that stands for <paramref name="value"/> while Lua holds it.</summary>
    private unsafe void PushReference(IntPtr L, object value)
    {
        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, ObjectCacheRef);
        if (Objects.TryGetId(value, out var id))
        {
            if (Lua.lua_rawgeti(L, -1, id) == Lua.LUA_TUSERDATA)
            {
                Lua.lua_rotate(L, -2, -1);
                Lua.lua_pop(L, 1);
                return;
            }
            Lua.lua_pop(L, 1);
        }
        id = Objects.Add(value);
        var h = Userdata.New(L, Userdata.TagObject, 4);
        h[2] = id;
        Types.PushInstanceMetatable(L, Types.Get(value.GetType()));
        Lua.lua_setmetatable(L, -2);
        Lua.lua_pushvalue(L, -1);
        Lua.lua_rawseti(L, -3, id);
        Lua.lua_rotate(L, -2, -1);
        Lua.lua_pop(L, 1);
    }

    /// <summary>Converts the Lua value at <paramref name="idx"/> to <paramref name="target"/>, or raises a bad-argument error.</summary>
    internal unsafe object? ToObject(IntPtr L, int idx, Type target)
    {
        idx = Lua.lua_absindex(L, idx);
        var t = Lua.lua_type(L, idx);
        var underlying = Nullable.GetUnderlyingType(target);
        if (t is Lua.LUA_TNIL or Lua.LUA_TNONE)
        {
            if (target.IsValueType && underlying == null)
                throw Arg.Bad(L, idx, TypeRegistry.ScriptName(target));
            return null;
        }
        target = underlying ?? target;
        switch (t)
        {
            case Lua.LUA_TBOOLEAN:
                if (target == typeof(bool) || target == typeof(object))
                    return Lua.lua_toboolean(L, idx) != 0;
                break;
            case Lua.LUA_TNUMBER:
                if (target == typeof(object))
                    return Lua.lua_isinteger(L, idx) != 0 ? (object)Arg.Integer(L, idx) : Arg.Number(L, idx);
                if (target.IsEnum)
                    return Enum.ToObject(target, Arg.Integer(L, idx));
                if (IsNumeric(target))
                    return Lua.lua_isinteger(L, idx) != 0
                        ? Convert.ChangeType(Arg.Integer(L, idx), target, CultureInfo.InvariantCulture)
                        : Convert.ChangeType(Arg.Number(L, idx), target, CultureInfo.InvariantCulture);
                if (target == typeof(string))
                    return Lua.ToString(L, idx);
                break;
            case Lua.LUA_TSTRING:
                if (target == typeof(string) || target == typeof(object))
                    return Lua.ToString(L, idx);
                if (target == typeof(byte[]))
                    return Lua.ToBytes(L, idx).ToArray();
                if (target == typeof(char))
                    return Arg.Char(L, idx);
                if (target.IsEnum && Enum.TryParse(target, Lua.ToString(L, idx), out var named))
                    return named;
                if (IsNumeric(target))
                    return Convert.ChangeType(Arg.Number(L, idx), target, CultureInfo.InvariantCulture);
                break;
            case Lua.LUA_TFUNCTION:
                if (typeof(Delegate).IsAssignableFrom(target) && target != typeof(Delegate) && target != typeof(MulticastDelegate))
                    return ToDelegate(L, idx, target);
                if (target == typeof(LuaFunction) || target == typeof(object))
                    return new LuaFunction(this, L, idx);
                break;
            case Lua.LUA_TTABLE:
                if (target == typeof(LuaTable) || target == typeof(object))
                    return new LuaTable(this, L, idx);
                if (TableConverter.TryConvert(this, L, idx, target, out var converted))
                    return converted;
                break;
            case Lua.LUA_TUSERDATA:
                var h = Userdata.Header(L, idx);
                if (h == null)
                    break;
                var tag = Userdata.Tag(h);
                if (tag == Userdata.TagObject)
                {
                    var o = Objects.Get(Userdata.Payload(h));
                    if (o != null && target.IsInstanceOfType(o))
                        return o;
                    if (o != null && IsNumeric(target) && IsNumeric(o.GetType()))
                        return Convert.ChangeType(o, target, CultureInfo.InvariantCulture);
                    break;
                }
                if (tag == Userdata.TagClass)
                {
                    var type = Types.At(Userdata.Payload(h)).Type;
                    if (target.IsAssignableFrom(typeof(Type)))
                        return type;
                    break;
                }
                var binding = Types.ForStructTag(tag);
                if (binding != null && target.IsAssignableFrom(binding.Type))
                    return binding.ReadBoxed(h);
                break;
        }
        throw Arg.Bad(L, idx, TypeRegistry.ScriptName(target));
    }

    /// <summary>Whether <paramref name="d"/> is a delegate this state made from one of its functions.</summary>
    public bool MadeDelegate(Delegate d) => !IsClosed && Delegates.Made(d);

    /// <summary>A host delegate that calls the Lua function at <paramref name="idx"/>; one per function and type.</summary>
    internal unsafe Delegate ToDelegate(IntPtr L, int idx, Type delegateType)
    {
        var pointer = (IntPtr)LuaPointer(L, idx);
        if (Delegates.TryGet(pointer, delegateType, out var cached))
            return cached;
        var fn = new LuaFunction(this, L, idx);
        var d = Delegates.Factory(delegateType)(fn);
        Delegates.Add(pointer, delegateType, fn.Reference, d);
        return d;
    }

    private static unsafe void* LuaPointer(IntPtr L, int idx) => Lua.lua_topointer(L, idx);

    internal static bool IsNumeric(Type t) => Type.GetTypeCode(t) is >= TypeCode.Char and <= TypeCode.Decimal;

    /// <summary>
    /// Turns a host exception into a Lua error without unwinding through managed code: the message goes into the
    /// error box, which is marked to be closed when this function returns, and its __close raises the message.
    /// </summary>
    internal unsafe int RaiseInLua(IntPtr L, Exception e)
    {
        var message = Describe(L, e, out var returning);
        Lua.lua_settop(L, 0);
        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, ErrorBoxRef);
        Lua.PushString(L, message);
        Lua.lua_rawseti(L, -2, 1);
        // A Lua error going back into Lua: the box raises the script's own error value if it was no string.
        Lua.lua_pushboolean(L, returning ? 1 : 0);
        Lua.lua_rawseti(L, -2, 2);
        Lua.lua_toclose(L, -1);
        return 0;
    }

    private static unsafe string Describe(IntPtr L, Exception e, out bool returning)
    {
        while (e is TargetInvocationException { InnerException: { } inner })
            e = inner;
        // A Lua error on its way back out keeps the position where it was raised.
        returning = e is LuaScriptException;
        if (returning)
            return e.Message;
        return ScriptPosition(L) + e.Message;
    }

    /// <summary>
    /// "file:line: " of the script that made the failing call. Members, getters and setters are reached through
    /// the binding's own Lua functions, whose lines say nothing to the script writer, so those levels are passed
    /// over.
    /// </summary>
    private static string ScriptPosition(IntPtr L)
    {
        var where = "";
        for (var level = 1; level <= 4; level++)
        {
            Lua.luaL_where(L, level);
            where = Lua.ToString(L, -1) ?? "";
            Lua.lua_pop(L, 1);
            if (!where.StartsWith(LuaErrorText.BindingChunk, StringComparison.Ordinal))
                return where;
        }
        return where;
    }

    /// <summary>Enumerates a host collection for <c>pairs</c>: maps give key and value, the rest index and value.</summary>
    internal sealed class PairsCursor(IEnumerable source)
    {
        private readonly IEnumerator items = source is IDictionary d ? d.GetEnumerator() : source.GetEnumerator();
        private long index = -1;

        public bool MoveNext(out object? key, out object? value)
        {
            if (!items.MoveNext())
            {
                key = value = null;
                return false;
            }
            index++;
            if (items is IDictionaryEnumerator entries)
            {
                key = entries.Key;
                value = entries.Value;
            }
            else
            {
                key = index;
                value = items.Current;
            }
            return true;
        }
    }
}
