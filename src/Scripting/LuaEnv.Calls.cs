using System.Text;
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting;

public sealed partial class LuaEnv
{
    /// <summary>Runs a chunk of Lua text and returns its results; a Lua error becomes <see cref="LuaScriptException"/>.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk") =>
        DoChunk(Encoding.UTF8.GetBytes(chunk), chunkName);

    public object?[] DoChunk(ReadOnlySpan<byte> chunk, string chunkName)
    {
        ThrowIfClosed();
        var L = CurrentState;
        var top = Lua.lua_gettop(L);
        EnsureStack(L, 8);
        if (LoadChunk(L, chunk, chunkName) is { } syntax)
        {
            Lua.lua_settop(L, top);
            throw new LuaScriptException(syntax, "");
        }
        CallOnStack(L, 0, Lua.LUA_MULTRET);
        return PopResults(L, top);
    }

    /// <summary>Requires a module by name; the name is passed as a value, never pasted into code.</summary>
    public object? Require(string module)
    {
        ThrowIfClosed();
        var L = CurrentState;
        var top = Lua.lua_gettop(L);
        EnsureStack(L, 8);
        Lua.lua_pushglobaltable(L);
        Lua.PushString(L, "require");
        Lua.lua_rawget(L, -2);
        Lua.lua_rotate(L, -2, -1);
        Lua.lua_pop(L, 1);
        Lua.PushString(L, module);
        CallOnStack(L, 1, 1);
        var result = ToObject(L, -1, typeof(object));
        Lua.lua_settop(L, top);
        return result;
    }

    /// <summary>A global's value, read through the globals table's metamethods if it has any.</summary>
    public object? GetGlobal(string name)
    {
        ThrowIfClosed();
        var L = CurrentState;
        var top = Lua.lua_gettop(L);
        PushGlobal(L, name);
        var value = ToObject(L, -1, typeof(object));
        Lua.lua_settop(L, top);
        return value;
    }

    public void SetGlobal(string name, object? value)
    {
        ThrowIfClosed();
        var L = CurrentState;
        var top = Lua.lua_gettop(L);
        EnsureStack(L, 8);
        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, SetRef);
        Lua.lua_pushglobaltable(L);
        Lua.PushString(L, name);
        PushObject(L, value);
        CallOnStack(L, 3, 0);
        Lua.lua_settop(L, top);
    }

    /// <summary>
    /// A global function as a host callback of type <typeparamref name="T"/>; null when a script could not call it.
    /// A table with a <c>__call</c> metamethod serves as well as a function, as it does for a script calling it.
    /// The global is looked up as a script would read it (<see cref="TryCallTableFunction"/> says how).
    /// </summary>
    public T? GetFunction<T>(string name) where T : Delegate
    {
        ThrowIfClosed();
        var L = CurrentState;
        var top = Lua.lua_gettop(L);
        PushLookedUpGlobal(L, name);
        var value = IsCallable(L, -1) ? (T)ToDelegate(L, -1, typeof(T)) : null;
        Lua.lua_settop(L, top);
        return value;
    }

    /// <summary>A global function as a handle, looked up as <see cref="GetFunction{T}"/>; null when it is not a function.</summary>
    public LuaFunction? GetFunction(string name)
    {
        ThrowIfClosed();
        var L = CurrentState;
        var top = Lua.lua_gettop(L);
        PushLookedUpGlobal(L, name);
        var value = Lua.lua_type(L, -1) == Lua.LUA_TFUNCTION ? new LuaFunction(this, L, -1) : null;
        Lua.lua_settop(L, top);
        return value;
    }

    /// <summary>A Lua string literal that reads back as <paramref name="text"/>, for code the host generates.</summary>
    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('"');
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            switch (b)
            {
                case (byte)'"': sb.Append("\\\""); break;
                case (byte)'\\': sb.Append("\\\\"); break;
                case (byte)'\n': sb.Append("\\n"); break;
                case (byte)'\r': sb.Append("\\r"); break;
                case (byte)'\t': sb.Append("\\t"); break;
                case < 32 or >= 127: sb.Append('\\').Append(b.ToString("D3", System.Globalization.CultureInfo.InvariantCulture)); break;
                default: sb.Append((char)b); break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>Sets a global without the globals table's metamethods, as the host declaring a name of its own.</summary>
    public void RawSetGlobal(string name, object? value)
    {
        ThrowIfClosed();
        var L = CurrentState;
        var top = Lua.lua_gettop(L);
        EnsureStack(L, 8);
        Lua.lua_pushglobaltable(L);
        Lua.PushString(L, name);
        PushObject(L, value);
        Lua.lua_rawset(L, -3);
        Lua.lua_settop(L, top);
    }

    /// <summary>
    /// Calls the function <paramref name="function"/> of the global table <paramref name="table"/>. Both are
    /// looked up as a script would read them, through <c>__index</c>, so a table built on a base class or globals
    /// kept in a guard's own table are found; a lookup that raises, as a guard does for an undeclared name, counts
    /// as absent. An absent table or function is no error of the call: the method returns false and
    /// <paramref name="missing"/> says what is not there. A Lua error raised by the call itself is thrown as
    /// <see cref="LuaScriptException"/>.
    /// </summary>
    public bool TryCallTableFunction(string table, string function, out string missing, params ReadOnlySpan<object?> args)
    {
        ThrowIfClosed();
        var L = CurrentState;
        var top = Lua.lua_gettop(L);
        EnsureStack(L, 8 + args.Length);
        var raised = PushLookedUpGlobal(L, table);
        var type = Lua.lua_type(L, -1);
        if (type != Lua.LUA_TTABLE && type != Lua.LUA_TUSERDATA)
        {
            missing = "the global '" + table + "' is not a table (" + Found(L, raised) + ")";
            Lua.lua_settop(L, top);
            return false;
        }
        raised = Lookup(L, function);
        if (!IsCallable(L, -1))
        {
            missing = "'" + table + "." + function + "' is not a function (" + Found(L, raised) + ")";
            Lua.lua_settop(L, top);
            return false;
        }
        foreach (var arg in args)
            PushObject(L, arg);
        CallOnStack(L, args.Length, 0);
        Lua.lua_settop(L, top);
        missing = "";
        return true;
    }

    /// <summary>Forgets a loaded module, so the next require runs its chunk again; the loaded table is read raw.</summary>
    public void Unload(string module)
    {
        ThrowIfClosed();
        var L = CurrentState;
        var top = Lua.lua_gettop(L);
        EnsureStack(L, 8);
        Lua.PushString(L, "_LOADED");
        Lua.lua_rawget(L, Lua.LUA_REGISTRYINDEX);
        if (Lua.lua_type(L, -1) == Lua.LUA_TTABLE)
        {
            Lua.PushString(L, module);
            Lua.lua_pushnil(L);
            Lua.lua_rawset(L, -3);
        }
        Lua.lua_settop(L, top);
    }

    /// <summary>
    /// Whether a chunk could call the value: a function, or a value whose metatable has <c>__call</c>, as a
    /// callable table does. The metatable is read raw, as a call reads it.
    /// </summary>
    private static unsafe bool IsCallable(IntPtr L, int idx)
    {
        if (Lua.lua_type(L, idx) == Lua.LUA_TFUNCTION)
            return true;
        fixed (byte* call = "__call\0"u8)
        {
            if (Lua.luaL_getmetafield(L, idx, call) == Lua.LUA_TNIL)
                return false;
        }
        Lua.lua_pop(L, 1);
        return true;
    }

    // What was found in place of a callable, for the report: its type, or what reading it raised, since an __index
    // that fails by mistake would otherwise pass for a name that is simply not there.
    private static string Found(IntPtr L, string? raised) =>
        raised == null ? "a " + Lua.TypeName(L, -1) + " value" : "reading it raised: " + raised;

    private string? PushLookedUpGlobal(IntPtr L, string name)
    {
        EnsureStack(L, 8);
        Lua.lua_pushglobaltable(L);
        return Lookup(L, name);
    }

    /// <summary>
    /// Replaces the value on top of the stack by its field <paramref name="key"/>, read through the lookup helper.
    /// A lookup that raises leaves nil, and its message is returned; otherwise the result is null.
    /// </summary>
    private string? Lookup(IntPtr L, string key)
    {
        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, LookupRef);
        Lua.lua_rotate(L, -2, 1);
        Lua.PushString(L, key);
        CallOnStack(L, 2, 2);
        var raised = Lua.lua_type(L, -1) == Lua.LUA_TSTRING ? Lua.ToString(L, -1) : null;
        Lua.lua_pop(L, 1);
        return raised;
    }

    private void PushGlobal(IntPtr L, string name)
    {
        EnsureStack(L, 8);
        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, GetRef);
        Lua.lua_pushglobaltable(L);
        Lua.PushString(L, name);
        CallOnStack(L, 2, 1);
    }

    internal static void EnsureStack(IntPtr L, int n)
    {
        if (Lua.lua_checkstack(L, n) == 0)
            throw new InvalidOperationException("the Lua stack cannot grow any further");
    }

    /// <summary>
    /// Calls the function below the <paramref name="nargs"/> arguments on top of the stack under the message
    /// handler. A Lua error is popped and thrown as <see cref="LuaScriptException"/>.
    /// </summary>
    internal void CallOnStack(IntPtr L, int nargs, int nresults)
    {
        var fn = Lua.lua_gettop(L) - nargs;
        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, HandlerRef);
        Lua.lua_rotate(L, fn, 1);
        int status;
        running++;
        try
        {
            status = Lua.lua_pcall(L, nargs, nresults, fn);
        }
        finally
        {
            running--;
        }
        if (status != Lua.LUA_OK)
        {
            var error = ReadError(L, -1);
            Lua.lua_settop(L, fn - 1);
            throw error;
        }
        Lua.lua_rotate(L, fn, -1);
        Lua.lua_pop(L, 1);
    }

    private static LuaScriptException ReadError(IntPtr L, int idx)
    {
        if (Lua.lua_type(L, idx) != Lua.LUA_TTABLE)
            return new LuaScriptException(Lua.ToString(L, idx) ?? "(error object is not a string)", "");
        Lua.lua_rawgeti(L, idx, 1);
        Lua.lua_rawgeti(L, idx - 1, 2);
        var error = new LuaScriptException(Lua.ToString(L, -2) ?? "", Lua.ToString(L, -1) ?? "");
        Lua.lua_pop(L, 2);
        return error;
    }

    private object?[] PopResults(IntPtr L, int top)
    {
        var n = Lua.lua_gettop(L) - top;
        var results = n == 0 ? [] : new object?[n];
        for (var i = 0; i < n; i++)
            results[i] = ToObject(L, top + 1 + i, typeof(object));
        Lua.lua_settop(L, top);
        return results;
    }
}
