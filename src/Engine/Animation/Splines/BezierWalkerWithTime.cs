namespace QuartzHaven.Engine;

/// <summary>Walks a spline from end to end in <see cref="travelTime"/> seconds; 0 or less arrives at once.</summary>
public sealed class BezierWalkerWithTime : BezierWalker
{
    public float travelTime = 1;

    protected override float Advance(BezierSpline path, float deltaTime) =>
        travelTime <= 0 ? 1 : NormalizedT + deltaTime / travelTime;
}
