/*
 * Binds managed code to the native Lua library and adds small helpers for moving text across the
 * boundary. It keeps no managed state: values travel over the Lua stack of the state passed in, so
 * callers must balance what they push and pop. Text goes in through PushString or PushBytes, which
 * both end in lua_pushlstring, and comes out through ToString or ToBytes, which both end in
 * lua_tolstring. A state from luaL_newstate must be closed with lua_close, after which neither it
 * nor memory obtained from it may be used.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace QuartzHaven.Scripting.Native;

/// <summary>
/// The slice of the Lua 5.4 C interface that the binding uses. None of these raise a Lua error except on memory
/// exhaustion; calls that can run a metamethod are made only under <see cref="lua_pcallk"/>.
/// Calls that never allocate skip the GC transition: nothing in them can reach a finaliser and so managed code.
/// </summary>
internal static unsafe partial class Lua
{
    private const string Library = "lua54";

    /// <summary>
    /// A pseudo-index, -1001000, placed below the lowest valid stack index so that it cannot
    /// collide with a real slot.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -1000000 - 1000;
    /// <summary>
    /// As a result count it keeps whatever the call returns, so the caller must compare lua_gettop
    /// before and after to learn how many values arrived.
    /// </summary>
    public const int LUA_MULTRET = -1;
    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;

    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    public const int LUA_RIDX_MAINTHREAD = 1;
    public const int LUA_RIDX_GLOBALS = 2;

    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCSTEP = 5;
    /// <summary>
    /// Whole kibibytes in use; LUA_GCCOUNTB gives the remaining bytes. Results of 3 and 512 mean 3
    /// * 1024 + 512 = 3584 bytes.
    /// </summary>
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCCOUNTB = 4;

    /// <summary>
    /// Upvalues are numbered from 1 and sit just below the registry index, so upvalue 1 is at
    /// -1001001.
    /// </summary>
    public static int UpvalueIndex(int i) => LUA_REGISTRYINDEX - i;

    /// <summary>The per-thread extra space in front of every state; new coroutines copy the main thread's.</summary>
    public static ref IntPtr ExtraSpace(IntPtr L) => ref *(IntPtr*)((byte*)L - sizeof(IntPtr));

    /// <summary>
    /// Returns a zero pointer when the state cannot be allocated, so check the result before any
    /// other call.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr luaL_newstate();

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_openlibs(IntPtr L);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_close(IntPtr L);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_gc(IntPtr L, int what, int data);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_gettop(IntPtr L);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_settop(IntPtr L, int idx);

    /// <summary>
    /// Turns a relative index into one that survives later pushes: with three values on the stack,
    /// -1 becomes 3. Pseudo-indices come back unchanged.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_absindex(IntPtr L, int idx);

    /// <summary>
    /// Returns 0 instead of raising when the stack cannot grow. Pushes do not check for room
    /// themselves, so code that pushes many values must reserve the slots first.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_checkstack(IntPtr L, int n);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushvalue(IntPtr L, int idx);

    /// <summary>
    /// Rotates the slots from idx to the top by n places towards the top. With a, b, c and idx 1, n
    /// = 1 gives c, a, b, and n = -1 gives b, c, a.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_rotate(IntPtr L, int idx, int n);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_type(IntPtr L, int idx);

    /// <summary>
    /// Tests the number's subtype, not its value: 3 gives 1, but 3.0 gives 0.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_isinteger(IntPtr L, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial double lua_tonumberx(IntPtr L, int idx, int* isnum);

    /// <summary>
    /// Also accepts floats with an exact integer value and strings that convert to one. Failure
    /// returns 0, which is also a valid result, so only isnum tells them apart: 3.0 gives 3, while
    /// 3.5 sets isnum to 0.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial long lua_tointegerx(IntPtr L, int idx, int* isnum);

    /// <summary>
    /// Only nil, false and an absent value give 0; the number 0 and the empty string count as true.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_toboolean(IntPtr L, int idx);

    /// <summary>Converts a number in place to a string, which allocates; strings are returned as they are.</summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_tolstring(IntPtr L, int idx, nuint* len);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial nuint lua_rawlen(IntPtr L, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void* lua_touserdata(IntPtr L, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void* lua_topointer(IntPtr L, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushnil(IntPtr L);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushnumber(IntPtr L, double n);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushinteger(IntPtr L, long n);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushboolean(IntPtr L, int b);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_pushlstring(IntPtr L, byte* s, nuint len);

    /// <summary>
    /// Pops n values from the stack and keeps them as the closure's upvalues, reachable from fn
    /// through UpvalueIndex.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_createtable(IntPtr L, int narr, int nrec);

    /// <summary>
    /// Lua owns the returned block and frees it once the userdata is collected, so the pointer
    /// holds only while the userdata stays reachable.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void* lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_setmetatable(IntPtr L, int idx);

    /// <summary>
    /// Replaces the key on top of the stack with the value found, without metamethods. A missing
    /// key leaves nil, so the stack height does not change.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_rawget(IntPtr L, int idx);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_rawgeti(IntPtr L, int idx, long n);

    /// <summary>Raw sets may grow the table, so they allocate.</summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawset(IntPtr L, int idx);

    /// <summary>
    /// Pops the value on top of the stack and stores it under n, without metamethods.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawseti(IntPtr L, int idx, long n);

    /// <summary>Only on tables: a non-table raises.</summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_next(IntPtr L, int idx);

    /// <summary>
    /// Success replaces the function and its arguments with the results; failure replaces them with
    /// a single error value. The status returned must therefore be checked before results are read.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_pcallk(IntPtr L, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_toclose(IntPtr L, int idx);

    /// <summary>
    /// Compiles the chunk without running it. It pushes the resulting function on LUA_OK and an
    /// error message otherwise, so one value is left either way.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_where(IntPtr L, int lvl);

    /// <summary>Pushes the field <paramref name="e"/> of the value's metatable, read raw, and returns its type; pushes nothing for nil.</summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_getmetafield(IntPtr L, int obj, byte* e);

    /// <summary>
    /// Pops the top value and stores it in table t under an integer key, which it returns. The
    /// value stays alive until luaL_unref is given the same table and key.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_ref(IntPtr L, int t);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_unref(IntPtr L, int t, int r);

    /// <summary>
    /// A negative top counts from the end, so popping 1 sets the top to -2, the slot just under the
    /// removed one.
    /// </summary>
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    public static void lua_pushglobaltable(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);

    /// <summary>
    /// Zero for the continuation means that the called function cannot yield across this call. A
    /// msgh of 0 leaves the error value as raised; otherwise it is the stack index of a handler.
    /// </summary>
    public static int lua_pcall(IntPtr L, int nargs, int nresults, int msgh) =>
        lua_pcallk(L, nargs, nresults, msgh, IntPtr.Zero, IntPtr.Zero);

    public static void PushString(IntPtr L, string s)
    {
        // One UTF-16 unit needs at most three UTF-8 bytes, and a surrogate pair needs four for its
        // two units, so this bound cannot be too small. Up to 170 characters (510 bytes) use the
        // stack buffer; 171 (513) take the heap path.
        var max = s.Length * 3;
        if (max <= 512)
        {
            var buffer = stackalloc byte[max];
            var n = System.Text.Encoding.UTF8.GetBytes(s, new Span<byte>(buffer, max));
            lua_pushlstring(L, buffer, (nuint)n);
            return;
        }
        PushBytes(L, System.Text.Encoding.UTF8.GetBytes(s));
    }

    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        // The pin has to last only for the call, because Lua copies the bytes. The length is
        // passed explicitly, so embedded zero bytes survive.
        fixed (byte* p = bytes)
            lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>The string at <paramref name="idx"/>, or null when the value is neither a string nor a number.</summary>
    public static string? ToString(IntPtr L, int idx)
    {
        var t = lua_type(L, idx);
        if (t == LUA_TSTRING)
            return ReadString(L, idx);
        // The copy made below needs a free slot, so a number also yields null when the stack
        // cannot grow.
        if (t != LUA_TNUMBER || lua_checkstack(L, 1) == 0)
            return null;
        // lua_tolstring turns a number into a string where it stands. A number that is the key lua_next is walking
        // would then make the next step raise "invalid key to 'next'" from inside managed code, so a copy is read.
        lua_pushvalue(L, idx);
        var text = ReadString(L, -1);
        lua_pop(L, 1);
        return text;
    }

    /// <summary>
    /// Expects a string or a number at idx, which ToString has checked; for other types
    /// lua_tolstring returns null. The result is a managed copy, so it outlives the stack slot, and
    /// bytes that are not valid UTF-8 become replacement characters.
    /// </summary>
    private static string ReadString(IntPtr L, int idx)
    {
        nuint len;
        var p = lua_tolstring(L, idx, &len);
        return System.Text.Encoding.UTF8.GetString(p, (int)len);
    }

    /// <summary>
    /// Returns a view into Lua's own memory, valid only while the string stays reachable in Lua, so
    /// copy it before popping the value. Unlike ToString, it converts a number in its slot, so do
    /// not use it on a key that lua_next is walking. Other types give an empty span, just as an
    /// empty string does.
    /// </summary>
    public static ReadOnlySpan<byte> ToBytes(IntPtr L, int idx)
    {
        nuint len;
        var p = lua_tolstring(L, idx, &len);
        return p == null ? default : new ReadOnlySpan<byte>(p, (int)len);
    }

    /// <summary>
    /// Both userdata kinds share one name, as in Lua's own type function, while an index past the
    /// top reads as "no value" and not as "nil".
    /// </summary>
    public static string TypeName(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        LUA_TTHREAD => "thread",
        _ => "unknown",
    };
}
