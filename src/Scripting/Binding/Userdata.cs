using System.Runtime.CompilerServices;
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting.Binding;

/// <summary>
/// Layout of the binding's userdata: a header (a mark and a tag) followed by the payload. The mark is odd, so no
/// userdata of the standard libraries (whose first word is an aligned pointer) can pass for one of ours.
/// </summary>
internal static unsafe class Userdata
{
    public const uint Mark = 0x51484C55;
    public const int HeaderSize = 8;

    /// <summary>A host object; the payload is its id in the object table.</summary>
    public const int TagObject = 0;

    /// <summary>A class; the payload is the index of its type binding.</summary>
    public const int TagClass = 1;

    /// <summary>Unboxed values of one struct type each, from this tag up; the payload is the value itself.</summary>
    public const int TagStructBase = 16;

    public static int* Header(IntPtr L, int idx)
    {
        if (Lua.lua_type(L, idx) != Lua.LUA_TUSERDATA || Lua.lua_rawlen(L, idx) < HeaderSize + 4)
            return null;
        var p = (int*)Lua.lua_touserdata(L, idx);
        return *(uint*)p == Mark ? p : null;
    }

    public static int Tag(int* header) => header[1];

    public static int Payload(int* header) => header[2];

    public static int* New(IntPtr L, int tag, int size)
    {
        var p = (int*)Lua.lua_newuserdatauv(L, (nuint)(HeaderSize + Math.Max(size, 4)), 0);
        *(uint*)p = Mark;
        p[1] = tag;
        return p;
    }

    public static ref T Value<T>(int* header) where T : unmanaged => ref Unsafe.AsRef<T>((byte*)header + HeaderSize);
}
