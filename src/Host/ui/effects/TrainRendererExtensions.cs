using System.Collections;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>Trail helpers the scripts call as methods of a trail.</summary>
public static class TrainRendererExtensions
{
    /// <summary>
    /// Hides the trail for the rest of this frame and brings its length back at the frame's end, so a trail
    /// moved to a new place does not draw a streak from the old one. The routine runs on <paramref name="instance"/>.
    /// </summary>
    public static void Reset(this TrailRenderer trail, Component instance)
    {
        ArgumentNullException.ThrowIfNull(trail);
        ArgumentNullException.ThrowIfNull(instance);
        instance.StartRoutine(ResetRoutine(trail));
    }

    private static IEnumerator ResetRoutine(TrailRenderer trail)
    {
        var time = trail.Time;
        trail.Time = -1;
        yield return WaitEndOfFrame.Instance;
        if (!trail.IsDestroyed)
            trail.Time = time;
    }
}
