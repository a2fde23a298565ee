using System.Text.RegularExpressions;
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting;

/// <summary>A script that the host's Lua would refuse to load: the line (0 when the error has none) and the reason.</summary>
public sealed record LuaSyntaxError(int Line, string Message);

/// <summary>Compiles a chunk with the same Lua and the same load call the host uses, without running it.</summary>
public static partial class LuaSyntax
{
    [GeneratedRegex(@"^:(\d+): (.*)$", RegexOptions.Singleline)]
    private static partial Regex Located();

    public static LuaSyntaxError? Check(ReadOnlySpan<byte> chunk)
    {
        var L = Lua.luaL_newstate();
        if (L == IntPtr.Zero)
            throw new InvalidOperationException("Lua could not allocate a new state");
        try
        {
            // An empty chunk name makes every message start ":line:", whatever the length of the file's path.
            if (LuaEnv.LoadChunk(L, chunk, "=") is not { } message)
                return null;
            var located = Located().Match(message);
            return located.Success
                ? new LuaSyntaxError(int.Parse(located.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), located.Groups[2].Value)
                : new LuaSyntaxError(0, message.TrimStart(':', ' '));
        }
        finally
        {
            Lua.lua_close(L);
        }
    }
}
