namespace QuartzHaven.Scripting.Annotations;

/// <summary>Host names as they may stand in Lua source: a C# name that is a Lua keyword cannot be a Lua name.</summary>
internal static class LuaNames
{
    private static readonly HashSet<string> Keywords =
    [
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local", "nil",
        "not", "or", "repeat", "return", "then", "true", "until", "while",
    ];

    public static bool IsName(string name) => !Keywords.Contains(name);

    /// <summary>A parameter's name in a function head; a keyword gets a trailing underscore.</summary>
    public static string Parameter(string? name, int position) =>
        string.IsNullOrEmpty(name) ? "arg" + position : IsName(name) ? name : name + "_";

    /// <summary>A field's name after <c>---@field</c>.</summary>
    public static string Field(string name) => IsName(name) ? name : $"[\"{name}\"]";
}
