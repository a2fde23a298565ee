using QuartzHaven.Engine;

namespace QuartzHaven.Desktop;

/// <summary>
/// Keeps the window's swap interval (set through <paramref name="setInterval"/>, false when refused) at the quality settings' vertical sync count. The frame pacer still caps
/// the rate, so a display whose driver ignores the interval (a virtual one) runs at the target rate as before.
/// </summary>
internal sealed class SwapInterval(Func<int, bool> setInterval, bool uncapped)
{
    private int applied;
    private int refused = -1;

    /// <summary>The count the window was last asked for.</summary>
    public int Applied => applied;

    /// <summary>Asks the window for <paramref name="vSyncCount"/> when it changed; an uncapped run never waits for the display.</summary>
    public void Follow(int vSyncCount)
    {
        var wanted = uncapped ? 0 : Math.Max(0, vSyncCount);
        if (wanted == applied)
            return;
        applied = wanted;
        if (!setInterval(wanted) && refused != wanted)
        {
            refused = wanted;
            Log.Info($"window: the display does not take a swap interval of {wanted}; the frame loop paces itself");
        }
    }
}
