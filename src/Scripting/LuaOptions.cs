using System.Reflection;
using QuartzHaven.Engine;

namespace QuartzHaven.Scripting;

/// <summary>What a new Lua state exposes and which engine its callbacks belong to.</summary>
public sealed record LuaOptions
{
    /// <summary>Assemblies whose public types appear under the global <c>Host</c> table.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = [typeof(Runtime).Assembly];

    /// <summary>
    /// The engine whose main thread runs script callbacks that other threads invoke; the running engine
    /// when null.
    /// </summary>
    public Runtime? Runtime { get; init; }
}
