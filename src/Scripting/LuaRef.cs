using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting;

/// <summary>
/// A host handle on a Lua value. Each handle keeps its state open: a given-up state closes only once every
/// handle is disposed or collected.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private int reference;

    private protected LuaRef(LuaEnv env, IntPtr L, int idx)
    {
        Env = env;
        Lua.lua_pushvalue(L, idx);
        reference = Lua.luaL_ref(L, Lua.LUA_REGISTRYINDEX);
        env.AddRef();
    }

    public LuaEnv Env { get; }

    internal int Reference => reference;

    internal void PushTo(IntPtr L)
    {
        if (reference <= 0)
            throw new ObjectDisposedException(GetType().Name, "this Lua value has been let go");
        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, reference);
    }

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    ~LuaRef() => Release();

    private void Release()
    {
        var r = Interlocked.Exchange(ref reference, 0);
        if (r > 0)
            Env.ReleaseRef(r);
    }
}
