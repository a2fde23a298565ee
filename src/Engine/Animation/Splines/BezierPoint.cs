using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// A point of a <see cref="BezierSpline"/>, on a child object of the spline: the curve passes through the
/// object's position, leaving toward <see cref="handleOut"/> and arriving from <see cref="handleIn"/>
/// (both offsets in the point's own space). Zero handles give straight pieces.
/// </summary>
public sealed class BezierPoint : Component
{
    public Vector3 handleIn;
    public Vector3 handleOut;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Vector3 HandleInPosition => Transform.TransformPoint(handleIn);

    public Vector3 HandleOutPosition => Transform.TransformPoint(handleOut);
}
