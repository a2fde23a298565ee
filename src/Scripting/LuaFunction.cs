using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting;

/// <summary>A Lua function held by the host.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaEnv env, IntPtr L, int idx)
        : base(env, L, idx)
    {
    }

    /// <summary>Calls the function; a Lua error becomes <see cref="LuaScriptException"/> with the Lua traceback.</summary>
    public object?[] Call(params object?[] args)
    {
        if (!Env.OnOwnerThread)
            throw new InvalidOperationException("a Lua function is called on the main thread; delegates post themselves there");
        Env.ThrowIfClosed();
        var L = Env.CurrentState;
        var top = Lua.lua_gettop(L);
        LuaEnv.EnsureStack(L, args.Length + 8);
        try
        {
            PushTo(L);
            foreach (var a in args)
                Env.PushObject(L, a);
            Env.CallOnStack(L, args.Length, Lua.LUA_MULTRET);
            var n = Lua.lua_gettop(L) - top;
            var results = new object?[n];
            for (var i = 0; i < n; i++)
                results[i] = Env.ToObject(L, top + 1 + i, typeof(object));
            return results;
        }
        finally
        {
            Lua.lua_settop(L, top);
        }
    }

    /// <summary>The function as a host delegate of type <typeparamref name="T"/>.</summary>
    public T ToDelegate<T>() where T : Delegate => (T)ToDelegate(typeof(T));

    /// <summary>The function as a host delegate of a type known only at run time.</summary>
    public Delegate ToDelegate(Type delegateType)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        if (!typeof(Delegate).IsAssignableFrom(delegateType) || delegateType.IsAbstract)
            throw new ArgumentException($"{delegateType} is not a delegate type", nameof(delegateType));
        Env.ThrowIfClosed();
        var L = Env.CurrentState;
        PushTo(L);
        try
        {
            return Env.ToDelegate(L, -1, delegateType);
        }
        finally
        {
            Lua.lua_pop(L, 1);
        }
    }

    /// <summary>Delegates compiled for this function begin here: the state to push onto and the stack's base.</summary>
    internal IntPtr BeginCall(int nargs, out int top)
    {
        Env.ThrowIfClosed();
        var L = Env.CurrentState;
        top = Lua.lua_gettop(L);
        LuaEnv.EnsureStack(L, nargs + 8);
        PushTo(L);
        return L;
    }

    internal void Invoke(IntPtr L, int nargs, int nresults) => Env.CallOnStack(L, nargs, nresults);

    internal static void EndCall(IntPtr L, int top) => Lua.lua_settop(L, top);

    /// <summary>A call from another thread runs on the main thread; its results are dropped.</summary>
    internal void Post(object?[] args)
    {
        if (Env.Runtime is not { } runtime)
            throw new InvalidOperationException("a Lua callback was invoked off the main thread and no engine is running to take it there");
        runtime.MainThread.Post(() => Call(args));
    }
}
