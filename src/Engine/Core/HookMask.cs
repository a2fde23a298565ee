/*
 * Works out by reflection which per-frame hooks a component type overrides and caches the mask by
 * type, for HookRegistry to choose its lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace QuartzHaven.Engine;

/// <summary>Which per-frame hooks a component type overrides, so that only those are called each frame.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    PhysicsStep = 4,
}

internal static class HookMask
{
    private static readonly ConcurrentDictionary<Type, Hooks> cache = new();

    public static Hooks Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var hooks = Hooks.None;
        if (Overrides(t, "OnUpdate"))
            hooks |= Hooks.Update;
        if (Overrides(t, "OnLateUpdate"))
            hooks |= Hooks.LateUpdate;
        if (Overrides(t, "OnPhysicsStep"))
            hooks |= Hooks.PhysicsStep;
        return hooks;
    });

    private static bool Overrides(Type t, string name)
    {
        var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The virtual slot must start in Component and the found method must lie below it, so a
        // same-named method declared with new does not count, nor does the inherited base version.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component)
            && method.DeclaringType != typeof(Component);
    }
}
