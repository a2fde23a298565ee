using QuartzHaven;
using QuartzHaven.Engine;

namespace Networks;

/// <summary>
/// Error reports of the network layer, from any thread. A connection thread can outlive its engine by a cycle;
/// its last words are then dropped instead of landing in whichever engine runs next.
/// </summary>
internal static class NetLog
{
    public static void Error(string text) => Logger.LogError(text);

    public static void Error(Runtime owner, string text)
    {
        if (Runtime.TryGetCurrent(out var running) && ReferenceEquals(running, owner))
            Logger.LogError(text);
    }
}
