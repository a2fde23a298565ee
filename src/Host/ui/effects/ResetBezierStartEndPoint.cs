using System.Numerics;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>Moves the ends of a reused path (a spline below this object) and rebuilds it.</summary>
public sealed class ResetBezierStartEndPoint : Component
{
    public Vector3 StartPoint;
    public Vector3 EndPoint;
    public bool inited;
    public bool linear;
    public BezierSpline? spline;
    public BezierWalkerWithSpeed? walkerWithSpeed;
    public BezierWalkerWithTime? walkerWithTime;

    protected override void OnCreate()
    {
        spline = GetComponentInChildren<BezierSpline>(true);
        walkerWithSpeed = GetComponentInChildren<BezierWalkerWithSpeed>(true);
        walkerWithTime = GetComponentInChildren<BezierWalkerWithTime>(true);
    }

    public void ResetStartEndPoint(Vector3 start, Vector3 end)
    {
        StartPoint = start;
        EndPoint = end;
        inited = true;
        if (spline is not { IsDestroyed: false } path)
            return;
        // The points may have changed since the spline was made; read them again before moving the ends.
        path.Refresh();
        if (path.Count < 2)
            return;
        var first = path[0];
        first.Position = start;
        for (var i = 0; i < first.Transform.ChildCount; i++)
            first.Transform.GetChild(i).LocalPosition = Vector3.Zero;
        path[path.Count - 1].Position = end;
        if (linear)
            path.ConstructLinearPath();
        path.Refresh();
    }

    /// <summary>The arrival event of the speed walker, else of the time walker, else null.</summary>
    public WiredEvent? GetOnCompleteEvent() => walkerWithSpeed?.onPathCompleted ?? walkerWithTime?.onPathCompleted;
}
