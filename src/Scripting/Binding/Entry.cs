/*
 * Holds the native callbacks behind host objects, classes and namespaces in Lua. Almost every
 * callback passes a body to Run, which finds the LuaEnv for the state, marks that state as current
 * and turns exceptions into Lua errors; Collect does its own catching. The bodies read their
 * arguments from the stack and their fixed data from closure upvalues, push results and return how
 * many they pushed. The index and new-index fallbacks also fill the member tables held in their
 * upvalues, so that later lookups can find the member there.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting.Binding;

/// <summary>
/// The C functions Lua calls. Each catches everything: an exception becomes a Lua error through
/// <see cref="LuaEnv.RaiseInLua"/>, never by unwinding, so no Lua error passes through a managed frame.
/// </summary>
internal static unsafe class Entry
{
    private static int Run(IntPtr L, delegate*<LuaEnv, IntPtr, int> body)
    {
        LuaEnv env;
        try
        {
            env = LuaEnv.From(L);
        }
        catch (Exception)
        {
            // Without an environment there is nothing to raise the error through, so the call
            // returns no results.
            return 0;
        }
        // Calls can nest, and a coroutine has a state of its own, so the previous state is saved
        // here and put back in the finally block even when the body fails.
        var saved = env.CurrentState;
        env.CurrentState = L;
        try
        {
            return body(env, L);
        }
        catch (Exception e)
        {
            try
            {
                // The value from RaiseInLua becomes the C function's own return value, so control
                // goes back to Lua by a normal return.
                return env.RaiseInLua(L, e);
            }
            catch (Exception)
            {
                return 0;
            }
        }
        finally
        {
            env.CurrentState = saved;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int CallMember(IntPtr L) => Run(L, &CallMemberBody);

    private static int CallMemberBody(LuaEnv env, IntPtr L) =>
        env.Types.Member(Lua.lua_tointegerx(L, Lua.UpvalueIndex(1), null)).Invoke(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int IndexFallback(IntPtr L) => Run(L, &IndexBody);

    private static int IndexBody(LuaEnv env, IntPtr L)
    {
        var types = env.Types;
        // Upvalue 1 is the type's index, 2 tells class access from instance access, 3 is the table
        // for constants and methods, and 4 is the table for getters. On the stack, 1 is the object
        // or class and 2 is the key.
        var b = types.At((int)Lua.lua_tointegerx(L, Lua.UpvalueIndex(1), null));
        var isStatic = Lua.lua_toboolean(L, Lua.UpvalueIndex(2)) != 0;
        if (Lua.lua_type(L, 2) == Lua.LUA_TSTRING)
        {
            var name = Lua.ToString(L, 2)!;
            if (types.Resolve(b, name, isStatic) is { } member)
            {
                // A constant or a method closure is the same on each read, so the pushed value
                // itself is cached and also returned as the result.
                if (member.Constant != null || member.Method != null)
                {
                    if (member.Constant != null)
                        member.Constant(L);
                    else
                        types.PushMember(L, member.Method!);
                    Cache(L, Lua.UpvalueIndex(3));
                    return 1;
                }
                if (member.Getter != null)
                {
                    // A property's value can change, so the getter closure is cached and not what
                    // it returns. The closure is popped before the getter runs, which leaves the
                    // stack as Lua passed it: object, then key.
                    types.PushMember(L, member.Getter);
                    Cache(L, Lua.UpvalueIndex(4));
                    Lua.lua_pop(L, 1);
                    return member.Getter.Invoke(L);
                }
                throw new InvalidOperationException($"{b.ScriptName}.{name} can be set but not read");
            }
            // Named members win over a string indexer, so a key equal to a member's name never
            // reaches the indexer. StringIndexer must come first in this test because it resolves
            // the indexers that IndexGet is read from.
            if (!isStatic && StringIndexer(types, b) && b.IndexGet != null)
                return b.IndexGet.Invoke(L);
            throw new MissingMemberException($"{b.ScriptName} has no member '{name}'");
        }
        if (!isStatic)
        {
            types.ResolveIndexers(b);
            if (b.IndexGet != null)
                return b.IndexGet.Invoke(L);
        }
        throw new MissingMemberException($"{b.ScriptName} cannot be indexed with a {Lua.TypeName(L, 2)}");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int NewIndexFallback(IntPtr L) => Run(L, &NewIndexBody);

    private static int NewIndexBody(LuaEnv env, IntPtr L)
    {
        var types = env.Types;
        // The upvalues start as in IndexBody, but 3 is the table for setters. The stack holds the
        // object, the key and the new value.
        var b = types.At((int)Lua.lua_tointegerx(L, Lua.UpvalueIndex(1), null));
        var isStatic = Lua.lua_toboolean(L, Lua.UpvalueIndex(2)) != 0;
        if (Lua.lua_type(L, 2) == Lua.LUA_TSTRING)
        {
            var name = Lua.ToString(L, 2)!;
            if (types.Resolve(b, name, isStatic) is { } member)
            {
                if (member.Setter == null)
                    throw new InvalidOperationException($"{b.ScriptName}.{name} cannot be set");
                // Caching has to come before the stack is rearranged, because Cache reads the key
                // from index 2.
                types.PushMember(L, member.Setter);
                Cache(L, Lua.UpvalueIndex(3));
                Lua.lua_pop(L, 1);
                // The setter takes (self, value), as the cached path calls it.
                Lua.lua_rotate(L, 2, -1);
                // The rotation turned (self, key, value) into (self, value, key), so this pop
                // drops the key.
                Lua.lua_pop(L, 1);
                return member.Setter.Invoke(L);
            }
            // The indexer's setter keeps all three values on the stack, since it needs the key as
            // well.
            if (!isStatic && StringIndexer(types, b) && b.IndexSet != null)
                return b.IndexSet.Invoke(L);
            throw new MissingMemberException($"{b.ScriptName} has no member '{name}'");
        }
        if (!isStatic)
        {
            types.ResolveIndexers(b);
            if (b.IndexSet != null)
                return b.IndexSet.Invoke(L);
        }
        throw new MissingMemberException($"{b.ScriptName} cannot be indexed with a {Lua.TypeName(L, 2)}");
    }

    private static bool StringIndexer(TypeRegistry types, TypeBinding b)
    {
        // IndexKey can only be relied on once the indexers are resolved. An indexer keyed by
        // object takes string keys too.
        types.ResolveIndexers(b);
        return b.IndexKey == typeof(string) || b.IndexKey == typeof(object);
    }

    /// <summary>Stores the value on top under the key at index 2 in the member table, keeping the value on top.</summary>
    private static void Cache(IntPtr L, int table)
    {
        // The table argument is an upvalue pseudo-index, so these pushes don't shift it. The value
        // is at -2 once the key copy is on top, and the raw set pops both copies without running a
        // metamethod.
        Lua.lua_pushvalue(L, 2);
        Lua.lua_pushvalue(L, -2);
        Lua.lua_rawset(L, table);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Collect(IntPtr L)
    {
        try
        {
            var h = Userdata.Header(L, 1);
            // Only object userdata holds an id in the object table; struct userdata carries its
            // value inside itself and has no entry to free.
            if (h != null && Userdata.Tag(h) == Userdata.TagObject)
                LuaEnv.From(L).Objects.Remove(Userdata.Payload(h));
        }
        catch (Exception)
        {
            // A finaliser has nobody to report to; the id simply stays taken.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ToStringMeta(IntPtr L) => Run(L, &ToStringBody);

    private static int ToStringBody(LuaEnv env, IntPtr L)
    {
        var b = env.Types.At((int)Lua.lua_tointegerx(L, Lua.UpvalueIndex(1), null));
        if (Lua.lua_toboolean(L, Lua.UpvalueIndex(2)) != 0)
        {
            Lua.PushString(L, "class Host." + b.ScriptName);
            return 1;
        }
        var value = env.ToObject(L, 1, typeof(object));
        // A null value, or a ToString that returns null, falls back to the type's script name.
        Lua.PushString(L, value?.ToString() ?? b.ScriptName);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Equal(IntPtr L) => Run(L, &EqualBody);

    private static int EqualBody(LuaEnv env, IntPtr L)
    {
        var a = Userdata.Header(L, 1);
        var b = Userdata.Header(L, 2);
        // Tags are compared first, so values of different kinds are unequal without being
        // converted. Equals then compares by value where the host type defines it: two userdata
        // holding equal structs are equal.
        var same = a != null && b != null && Userdata.Tag(a) == Userdata.Tag(b)
            && Equals(env.ToObject(L, 1, typeof(object)), env.ToObject(L, 2, typeof(object)));
        Lua.lua_pushboolean(L, same ? 1 : 0);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Length(IntPtr L) => Run(L, &LengthBody);

    private static int LengthBody(LuaEnv env, IntPtr L)
    {
        var value = Arg.Self(env, L, 1);
        // Arrays and ICollection are answered directly. Other types, such as HashSet<T>, which
        // lacks the non-generic ICollection, have their Count property read by reflection.
        long n = value switch
        {
            Array a => a.Length,
            ICollection c => c.Count,
            _ => Convert.ToInt64(value.GetType().GetProperty("Count")!.GetValue(value), System.Globalization.CultureInfo.InvariantCulture),
        };
        Lua.lua_pushinteger(L, n);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Pairs(IntPtr L) => Run(L, &PairsBody);

    private static int PairsBody(LuaEnv env, IntPtr L)
    {
        if (Arg.Self(env, L, 1) is not IEnumerable items)
            throw new InvalidOperationException("this host object cannot be iterated");
        // The cursor becomes the closure's only upvalue, so each call to Pairs gets its own
        // position. The three results are what Lua's generic for expects: the iterator, the state
        // and the first control value.
        env.PushObject(L, new LuaEnv.PairsCursor(items));
        Lua.lua_pushcclosure(L, &PairsNext, 1);
        Lua.lua_pushvalue(L, 1);
        Lua.lua_pushnil(L);
        return 3;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int PairsNext(IntPtr L) => Run(L, &PairsNextBody);

    private static int PairsNextBody(LuaEnv env, IntPtr L)
    {
        // The position comes from the cursor in the upvalue; the state and control value that the
        // loop passes in are ignored.
        var cursor = (LuaEnv.PairsCursor)Arg.Self(env, L, Lua.UpvalueIndex(1));
        if (!cursor.MoveNext(out var key, out var value))
        {
            // A nil first result is what ends a generic for loop.
            Lua.lua_pushnil(L);
            return 1;
        }
        env.PushObject(L, key);
        env.PushObject(L, value);
        return 2;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int NamespaceIndex(IntPtr L) => Run(L, &NamespaceBody);

    private static int NamespaceBody(LuaEnv env, IntPtr L) => env.Types.NamespaceIndex(L);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int HostBytes(IntPtr L) => Run(L, &HostBytesBody);

    private static int HostBytesBody(LuaEnv env, IntPtr L)
    {
        if (Lua.lua_type(L, 1) == Lua.LUA_TSTRING)
        {
            Lua.lua_pushvalue(L, 1);
            return 1;
        }
        switch (env.ToObject(L, 1, typeof(object)))
        {
            case byte[] bytes:
                // The optional second argument limits the length and is clamped: for a 10-byte
                // array, 50 gives all 10 bytes and -1 gives none.
                var count = Lua.lua_gettop(L) >= 2 ? (int)Math.Clamp(Arg.Integer(L, 2), 0, bytes.Length) : bytes.Length;
                Lua.PushBytes(L, bytes.AsSpan(0, count));
                return 1;
            case ArraySegment<byte> segment:
                Lua.PushBytes(L, segment.AsSpan());
                return 1;
            default:
                throw Arg.Bad(L, 1, "byte array");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int TypeOf(IntPtr L) => Run(L, &TypeOfBody);

    private static int TypeOfBody(LuaEnv env, IntPtr L)
    {
        if (env.ToObject(L, 1, typeof(object)) is not Type type)
            throw Arg.Bad(L, 1, "class");
        env.PushObject(L, type);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ModuleSearcher(IntPtr L) => Run(L, &SearcherBody);

    private static int SearcherBody(LuaEnv env, IntPtr L)
    {
        var name = Arg.String(L, 1) ?? "";
        foreach (var searcher in env.Searchers)
        {
            // Searchers are tried in order, and null means this one doesn't know the module, so
            // the next is asked.
            if (searcher(name) is not { } chunk)
                continue;
            // A module that is found but doesn't load stops the search with an error, so a broken
            // chunk isn't hidden by a later searcher.
            if (LuaEnv.LoadChunk(L, chunk.Bytes, "@" + chunk.ChunkName) is { } error)
                throw new InvalidOperationException($"error loading module '{name}' from {chunk.ChunkName}: {error}");
            // The loaded chunk lies below this name. Lua's require calls the chunk as the loader
            // and passes the name as its extra value.
            Lua.PushString(L, chunk.ChunkName);
            return 2;
        }
        // By the searcher protocol, a string result means not found, and require adds it to its
        // error message if all searchers fail.
        Lua.PushString(L, $"no host module '{name}'");
        return 1;
    }
}
