/*
 * Moves values between the Lua stack and host types. Arg turns the value at a stack index into a
 * number, string, struct or object and throws a LuaArgumentException naming the position when the
 * value has the wrong kind. Push puts results on top of the stack. Both treat structs as tagged
 * userdata, and a matching tag is what allows the value to be read or written in place.
 */
using System.Runtime.CompilerServices;
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting.Binding;

/// <summary>Reads arguments off the Lua stack for compiled member thunks. Numbers and structs allocate nothing.</summary>
internal static unsafe class Arg
{
    public static double Number(IntPtr L, int idx)
    {
        // The flag shows failure, not the result, since 0 is also a valid number. Lua converts
        // numeric strings here, so "10" gives 10.
        int isnum;
        var d = Lua.lua_tonumberx(L, idx, &isnum);
        if (isnum == 0)
            throw Bad(L, idx, "number");
        return d;
    }

    public static long Integer(IntPtr L, int idx)
    {
        int isnum;
        var v = Lua.lua_tointegerx(L, idx, &isnum);
        if (isnum != 0)
            return v;
        // A number that gets here has no exact 64-bit integer value: 3.0 was already returned as
        // 3, while 3.5 gets this message.
        if (Lua.lua_type(L, idx) == Lua.LUA_TNUMBER)
            throw new LuaArgumentException(idx, $"bad argument #{idx} (number has no integer representation)");
        throw Bad(L, idx, "number");
    }

    /// <summary>
    /// Follows Lua truth: nil, false and a missing argument give false, while 0 and an empty string
    /// give true.
    /// </summary>
    public static bool Bool(IntPtr L, int idx) => Lua.lua_toboolean(L, idx) != 0;

    public static string? String(IntPtr L, int idx)
    {
        var t = Lua.lua_type(L, idx);
        if (t == Lua.LUA_TNIL)
            return null;
        // A missing argument has its own type, not nil, so it throws here instead of giving null.
        if (t != Lua.LUA_TSTRING && t != Lua.LUA_TNUMBER)
            throw Bad(L, idx, "string");
        return Lua.ToString(L, idx);
    }

    public static char Char(IntPtr L, int idx)
    {
        if (Lua.lua_type(L, idx) == Lua.LUA_TSTRING)
        {
            var s = Lua.ToString(L, idx)!;
            if (s.Length == 1)
                return s[0];
        }
        // Numbers and longer strings are read as a character code, so 65 and "65" both give 'A'
        // but "7" gave '7' above. A code outside 0 to 65535 throws an OverflowException.
        return checked((char)Integer(L, idx));
    }

    public static object Self(LuaEnv env, IntPtr L, int idx)
    {
        var h = Userdata.Header(L, idx);
        if (h != null && Userdata.Tag(h) == Userdata.TagObject && env.Objects.Get(Userdata.Payload(h)) is { } o)
            return o;
        throw new LuaArgumentException(idx, $"bad self: a host object was expected, got {Lua.TypeName(L, idx)} (call instance methods with ':')");
    }

    public static T Struct<T>(IntPtr L, int idx, int tag) where T : unmanaged
    {
        var h = Userdata.Header(L, idx);
        if (h != null && Userdata.Tag(h) == tag)
            return Userdata.Value<T>(h);
        return (T)LuaEnv.From(L).ToObject(L, idx, typeof(T))!;
    }

    public static void StoreStruct<T>(IntPtr L, int idx, T value, int tag) where T : unmanaged
    {
        // Writes a changed struct back into the script's own userdata. When the argument was
        // something else, such as a table, there is nothing to write to and the call does nothing.
        var h = Userdata.Header(L, idx);
        if (h != null && Userdata.Tag(h) == tag)
            Userdata.Value<T>(h) = value;
    }

    public static T[] Params<T>(LuaEnv env, IntPtr L, int idx, int top)
    {
        // A lone table, or userdata that holds a T[], is taken as the whole array and not as its
        // first element.
        if (top == idx && Lua.lua_type(L, idx) is Lua.LUA_TTABLE or Lua.LUA_TUSERDATA
            && env.ToObject(L, idx, typeof(object)) is T[] or LuaTable)
            return (T[])env.ToObject(L, idx, typeof(T[]))!;
        // With idx 3, a top of 4 gives two items and a top of 2 gives none.
        var n = Math.Max(0, top - idx + 1);
        var items = n == 0 ? [] : new T[n];
        for (var i = 0; i < n; i++)
            items[i] = (T)env.ToObject(L, idx + i, typeof(T))!;
        return items;
    }

    public static LuaArgumentException Bad(IntPtr L, int idx, string expected) =>
        new(idx, $"bad argument #{idx} ({expected} expected, got {Lua.TypeName(L, idx)})");
}

/// <summary>Pushes results onto the Lua stack for compiled member thunks.</summary>
internal static unsafe class Push
{
    public static void Number(IntPtr L, double v) => Lua.lua_pushnumber(L, v);

    public static void Integer(IntPtr L, long v) => Lua.lua_pushinteger(L, v);

    public static void Bool(IntPtr L, bool v) => Lua.lua_pushboolean(L, v ? 1 : 0);

    public static void String(IntPtr L, string? s)
    {
        if (s == null)
            Lua.lua_pushnil(L);
        else
            Lua.PushString(L, s);
    }

    public static void Struct<T>(IntPtr L, T value, int tag, int metaRef) where T : unmanaged
    {
        var h = Userdata.New(L, tag, Unsafe.SizeOf<T>());
        Userdata.Value<T>(h) = value;
        // Setting the metatable pops it again, which leaves the new userdata on top as the result.
        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, metaRef);
        Lua.lua_setmetatable(L, -2);
    }
}
