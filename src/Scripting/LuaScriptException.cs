namespace QuartzHaven.Scripting;

/// <summary>A Lua error that reached the host: the Lua message and the Lua stack at the point of the error.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message, string luaTraceback)
        : base(message)
    {
        LuaTraceback = luaTraceback;
    }

    public string LuaTraceback { get; }

    /// <summary>The Lua stack first, since that is where the script went wrong; then the host's.</summary>
    public override string StackTrace =>
        LuaTraceback.TrimStart('\n') + (base.StackTrace is { Length: > 0 } host ? "\n" + host : "");
}
