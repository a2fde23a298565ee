using QuartzHaven.Scripting.Binding;
using QuartzHaven.Scripting.Modules;
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting;

public sealed partial class LuaEnv
{
    internal int ErrorBoxRef { get; private set; }
    internal int HandlerRef { get; private set; }
    internal int IndexFactoryRef { get; private set; }
    internal int NewIndexFactoryRef { get; private set; }
    internal int GetRef { get; private set; }
    internal int SetRef { get; private set; }
    internal int LookupRef { get; private set; }
    internal int ToStringRef { get; private set; }
    internal int ObjectCacheRef { get; private set; }
    internal DelegateCache Delegates { get; private set; } = null!;

    private unsafe void Open()
    {
        var L = MainState;
        Delegates = new DelegateCache(this);
        // The bootstrap runs before there is a message handler, so its errors carry no traceback.
        LoadResource(L, "bootstrap.lua");
        if (Lua.lua_pcall(L, 0, 1, 0) != Lua.LUA_OK)
            throw new InvalidOperationException("the binding's bootstrap failed: " + Lua.ToString(L, -1));
        var helpers = Lua.lua_gettop(L);
        int Field(string name)
        {
            Lua.PushString(L, name);
            Lua.lua_rawget(L, helpers);
            return Lua.luaL_ref(L, Lua.LUA_REGISTRYINDEX);
        }
        ErrorBoxRef = Field("errorbox");
        HandlerRef = Field("handler");
        IndexFactoryRef = Field("index");
        NewIndexFactoryRef = Field("newindex");
        GetRef = Field("get");
        SetRef = Field("set");
        LookupRef = Field("lookup");
        ToStringRef = Field("tostring");
        var addSearcher = Field("addsearcher");
        var preload = Field("preload");
        Lua.lua_settop(L, helpers - 1);

        Lua.lua_createtable(L, 0, 0);
        Lua.lua_createtable(L, 0, 1);
        Lua.PushString(L, "__mode");
        Lua.PushString(L, "v");
        Lua.lua_rawset(L, -3);
        Lua.lua_setmetatable(L, -2);
        ObjectCacheRef = Lua.luaL_ref(L, Lua.LUA_REGISTRYINDEX);

        Lua.lua_pushglobaltable(L);
        Lua.PushString(L, "Host");
        Types.PushNamespace(L, "");
        Lua.PushString(L, "bytes");
        Lua.lua_pushcclosure(L, &Entry.HostBytes, 0);
        Lua.lua_rawset(L, -3);
        Lua.lua_rawset(L, -3);
        Lua.PushString(L, "typeof");
        Lua.lua_pushcclosure(L, &Entry.TypeOf, 0);
        Lua.lua_rawset(L, -3);
        Lua.lua_pop(L, 1);

        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, addSearcher);
        Lua.lua_pushcclosure(L, &Entry.ModuleSearcher, 0);
        CallOnStack(L, 1, 0);

        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, preload);
        Lua.PushString(L, "vn_struct");
        LoadResource(L, "vn_struct.lua");
        CallOnStack(L, 2, 0);

        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, preload);
        Lua.PushString(L, "socket.core");
        LoadResource(L, "socket_core.lua");
        Types.PushClass(L, Types.Get(typeof(SocketCore)));
        Lua.lua_pushcclosure(L, &Entry.HostBytes, 0);
        CallOnStack(L, 4, 0);

        Lua.lua_rawgeti(L, Lua.LUA_REGISTRYINDEX, preload);
        Lua.PushString(L, "socket");
        LoadResource(L, "socket.lua");
        CallOnStack(L, 2, 0);

        Lua.luaL_unref(L, Lua.LUA_REGISTRYINDEX, addSearcher);
        Lua.luaL_unref(L, Lua.LUA_REGISTRYINDEX, preload);
    }

    private static unsafe void LoadResource(IntPtr L, string name)
    {
        using var stream = typeof(LuaEnv).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the binding's resource {name} is missing from the build");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        if (LoadChunk(L, bytes, "=" + name) != null)
            throw new InvalidOperationException($"the binding's {name} does not compile: " + Lua.ToString(L, -1));
    }

    /// <summary>Loads a chunk onto the stack; on a syntax error returns the message and leaves it pushed.</summary>
    internal static unsafe string? LoadChunk(IntPtr L, ReadOnlySpan<byte> bytes, string chunkName)
    {
        var name = System.Text.Encoding.UTF8.GetBytes(chunkName + "\0");
        fixed (byte* b = bytes)
        fixed (byte* n = name)
        {
            if (Lua.luaL_loadbufferx(L, b, (nuint)bytes.Length, n, null) == Lua.LUA_OK)
                return null;
        }
        return Lua.ToString(L, -1) ?? "chunk could not be loaded";
    }
}
