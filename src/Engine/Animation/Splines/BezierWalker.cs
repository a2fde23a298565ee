namespace QuartzHaven.Engine;

/// <summary>
/// Moves its object along a spline from the start once, raising <see cref="onPathCompleted"/> when it
/// arrives. It starts again from the beginning each time it is enabled, so a reused effect walks again.
/// </summary>
public abstract class BezierWalker : Component
{
    public BezierSpline? spline;
    public WiredEvent onPathCompleted = new();
    private bool arrived;

    /// <summary>Where the object is along the spline, 0 to 1.</summary>
    public float NormalizedT { get; set; }

    /// <summary>The new normalised time after <paramref name="deltaTime"/> seconds.</summary>
    protected abstract float Advance(BezierSpline path, float deltaTime);

    protected override void OnEnable()
    {
        NormalizedT = 0;
        arrived = false;
        Restart();
    }

    /// <summary>Forgets how far the walker got; <see cref="OnEnable"/> calls it.</summary>
    protected virtual void Restart()
    {
    }

    protected override void OnUpdate()
    {
        if (spline == null || arrived)
            return;
        NormalizedT = Math.Clamp(Advance(spline, Runtime.Current.Time.DeltaTime), 0, 1);
        Transform.Position = spline.GetPoint(NormalizedT);
        if (NormalizedT < 1)
            return;
        arrived = true;
        onPathCompleted.Invoke();
    }
}
