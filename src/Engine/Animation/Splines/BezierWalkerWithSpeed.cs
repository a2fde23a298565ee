namespace QuartzHaven.Engine;

/// <summary>Walks a spline at <see cref="speed"/> units a second, even where its points are unevenly spaced.</summary>
public sealed class BezierWalkerWithSpeed : BezierWalker
{
    public float speed = 100;
    private float travelled;

    protected override void Restart() => travelled = 0;

    protected override float Advance(BezierSpline path, float deltaTime)
    {
        travelled += speed * deltaTime;
        return path.DistanceToTime(travelled);
    }
}
