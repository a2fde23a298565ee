/*
 * Indexes a held Lua table by calling accessor functions kept in the registry, and reads its
 * length directly; each access notes the stack top in Begin and sets it back at the end.
 */
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting;

/// <summary>A Lua table held by the host. Reads and writes go through the table's metamethods.</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaEnv env, IntPtr L, int idx)
        : base(env, L, idx)
    {
    }

    public object? this[object key]
    {
        get
        {
            var L = Begin(out var top);
            try
            {
                // The function goes below its arguments, table then key, so the call consumes all
                // three and leaves one result at -1.
                Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, Env.GetRef);
                PushTo(L);
                Env.PushObject(L, key);
                Env.CallOnStack(L, 2, 1);
                return Env.ToObject(L, -1, typeof(object));
            }
            finally
            {
                Lua.lua_settop(L, top);
            }
        }
        set
        {
            var L = Begin(out var top);
            try
            {
                Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, Env.SetRef);
                PushTo(L);
                Env.PushObject(L, key);
                Env.PushObject(L, value);
                Env.CallOnStack(L, 3, 0);
            }
            finally
            {
                Lua.lua_settop(L, top);
            }
        }
    }

    /// <summary>The length of the table's sequence part, without metamethods.</summary>
    public int Length
    {
        get
        {
            var L = Begin(out var top);
            PushTo(L);
            // With holes Lua may return any border: keys 1, 2 and 4 can give 2 or 4.
            var n = (int)Lua.lua_rawlen(L, -1);
            Lua.lua_settop(L, top);
            return n;
        }
    }

    private IntPtr Begin(out int top)
    {
        Env.ThrowIfClosed();
        var L = Env.CurrentState;
        top = Lua.lua_gettop(L);
        // The setter needs the most slots here, four: function, table, key and value.
        LuaEnv.EnsureStack(L, 8);
        return L;
    }
}
