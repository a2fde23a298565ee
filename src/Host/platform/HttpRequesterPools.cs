using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The pools of the file requesters, each emptied by its class's ClearPool. A requester class registers its
/// ClearPool once, so the Lua host and the SDK facade can empty every pool without knowing the classes.
/// </summary>
public static class HttpRequesterPools
{
    private sealed class State
    {
        public readonly List<Action> Clears = new();
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    public static void Register(Action clearPool)
    {
        var clears = state.Value.Clears;
        if (!clears.Contains(clearPool))
            clears.Add(clearPool);
    }

    public static void ClearAll()
    {
        foreach (var clear in state.Value.Clears)
            clear();
    }
}
