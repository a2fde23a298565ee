/*
 * Builds host collections from Lua tables. TryConvert checks whether the target is a
 * one-dimensional array, a map or a list, creates the matching concrete collection and fills it,
 * converting each key and value through LuaEnv.ToObject. A false result means the target is none
 * of these kinds; a value that can't be converted surfaces as an exception.
 */
using System.Collections;
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting.Binding;

/// <summary>
/// Copies a Lua table into a host array, list or map where a member wants one. Reads are raw, so no script
/// metamethod runs on the way.
/// </summary>
internal static class TableConverter
{
    public static bool TryConvert(LuaEnv env, IntPtr L, int idx, Type target, out object? result)
    {
        result = null;
        if (target.IsArray && target.GetArrayRank() == 1)
        {
            var element = target.GetElementType()!;
            // The raw length covers only the sequence part, so string keys are left out. Lua
            // counts from 1 and the array from 0: Lua item 1 goes to slot 0.
            var n = (int)Lua.lua_rawlen(L, idx);
            var array = Array.CreateInstance(element, n);
            for (var i = 0; i < n; i++)
                array.SetValue(Element(env, L, idx, i + 1, element), i);
            result = array;
            return true;
        }
        if (MapTypes(target) is { } map)
        {
            var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(map.Key, map.Value))!;
            // The index must be absolute from here on, because the pushed key would shift a
            // relative one.
            LuaEnv.EnsureStack(L, 4);
            Lua.lua_pushnil(L);
            while (Lua.lua_next(L, idx) != 0)
            {
                try
                {
                    var key = env.ToObject(L, -2, map.Key)!;
                    // Assigning through the indexer lets two Lua keys that convert to equal host
                    // keys pass without an error; the one visited later wins, and Lua doesn't
                    // define the order of the visits.
                    dict[key] = env.ToObject(L, -1, map.Value);
                }
                finally
                {
                    // Only the value is popped, since lua_next needs the current key on top to
                    // find the next one.
                    Lua.lua_pop(L, 1);
                }
            }
            result = dict;
            return true;
        }
        if (ListElement(target) is { } item)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(item))!;
            var n = (int)Lua.lua_rawlen(L, idx);
            for (var i = 1; i <= n; i++)
                list.Add(Element(env, L, idx, i, item));
            result = list;
            return true;
        }
        return false;
    }

    private static object? Element(LuaEnv env, IntPtr L, int table, int i, Type element)
    {
        LuaEnv.EnsureStack(L, 4);
        Lua.lua_rawgeti(L, table, i);
        try
        {
            return env.ToObject(L, -1, element);
        }
        finally
        {
            // Popping in the finally block keeps the stack level even when the conversion throws.
            Lua.lua_pop(L, 1);
        }
    }

    private static (Type Key, Type Value)? MapTypes(Type t)
    {
        if (!t.IsGenericType)
            return t == typeof(IDictionary) || t == typeof(Hashtable) ? (typeof(object), typeof(object)) : null;
        var def = t.GetGenericTypeDefinition();
        // Matches these exact generic definitions, which a Dictionary<,> can be assigned to; a
        // class derived from Dictionary<,> gives null.
        if (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
        {
            var a = t.GetGenericArguments();
            return (a[0], a[1]);
        }
        return null;
    }

    private static Type? ListElement(Type t)
    {
        if (t == typeof(IList) || t == typeof(ICollection) || t == typeof(IEnumerable) || t == typeof(ArrayList))
            return typeof(object);
        if (!t.IsGenericType)
            return null;
        var def = t.GetGenericTypeDefinition();
        // A List<T> can stand for each of these. Other collections, such as HashSet<T>, give null,
        // and TryConvert then returns false.
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
            || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>))
            return t.GetGenericArguments()[0];
        return null;
    }
}
