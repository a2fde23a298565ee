using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The pools of the file requesters, each emptied by its class's ClearPool. The three file requester classes
/// are always emptied; any further pool registers its ClearPool once. The Lua host and the SDK facade both
/// empty every pool through here.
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
        AssetBundles.BestHttpLargeFileResourceWebRequester.ClearPool();
        AssetBundles.BestHttpSmallFileResourceWebRequester.ClearPool();
        AssetBundles.LargeFileResourceUnityWebRequester.ClearPool();
        foreach (var clear in state.Value.Clears)
            clear();
    }
}
