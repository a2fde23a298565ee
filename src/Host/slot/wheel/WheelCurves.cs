/*
 * Draws the curve a wheel turns by for one spin, and throws an error naming the wheel when the
 * list is null or empty or the drawn entry is null. Both wheels call it before they change any
 * state, so a throw leaves a running spin as it was.
 */
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>The curve of one spin, picked uniformly from the wheel's list.</summary>
internal static class WheelCurves
{
    private static readonly EngineSlot<Random> random = new(() => new Random());

    public static Curve Pick(List<Curve>? curves, Component wheel)
    {
        if (curves is not { Count: > 0 })
            throw new InvalidOperationException($"{wheel.GetType().Name} on \"{wheel.Name}\" has no animation curves to spin by");
        var curve = curves[random.Value.Next(curves.Count)];
        return curve ?? throw new InvalidOperationException($"{wheel.GetType().Name} on \"{wheel.Name}\" has an empty entry among its animation curves");
    }
}
