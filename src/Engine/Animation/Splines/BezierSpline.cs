using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// A path of cubic pieces through the <see cref="BezierPoint"/>s on the spline's children, in child order.
/// A position along it is a normalised time t from 0 (the first point) to 1 (the last), each piece taking
/// an equal share; a table of lengths, made by <see cref="Refresh"/>, turns distances into times.
/// After moving points or changing children, call <see cref="Refresh"/>.
/// </summary>
public sealed class BezierSpline : Component
{
    private const int SamplesPerPiece = 32;
    private readonly List<BezierPoint> points = new();
    private float[] lengths = [0];

    public int Count => points.Count;

    public BezierPoint this[int index] => points[index];

    /// <summary>The length of the whole path, as measured by the last <see cref="Refresh"/>.</summary>
    public float Length => lengths[^1];

    protected override void OnCreate() => Refresh();

    /// <summary>Takes the points from the children again and measures the path.</summary>
    public void Refresh()
    {
        points.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.GetComponent<BezierPoint>() is { } p)
                points.Add(p);
        }
        var samples = Math.Max(0, points.Count - 1) * SamplesPerPiece + 1;
        if (lengths.Length != samples)
            lengths = new float[samples];
        lengths[0] = 0;
        if (samples == 1)
            return;
        var prev = GetPoint(0);
        for (var i = 1; i < samples; i++)
        {
            var here = GetPoint((float)i / (samples - 1));
            lengths[i] = lengths[i - 1] + Vector3.Distance(prev, here);
            prev = here;
        }
    }

    /// <summary>Makes every piece a straight line between its points, evenly timed, and measures the path again.</summary>
    public void ConstructLinearPath()
    {
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var here = p.Position;
            p.handleIn = i > 0 ? p.Transform.InverseTransformPoint(here + (points[i - 1].Position - here) / 3) : Vector3.Zero;
            p.handleOut = i < points.Count - 1 ? p.Transform.InverseTransformPoint(here + (points[i + 1].Position - here) / 3) : Vector3.Zero;
        }
        Refresh();
    }

    /// <summary>The world position at normalised time <paramref name="t"/> (clamped to 0..1).</summary>
    public Vector3 GetPoint(float t)
    {
        if (points.Count == 0)
            return Transform.Position;
        if (points.Count == 1)
            return points[0].Position;
        var (i, local) = Piece(t);
        var a = points[i];
        var b = points[i + 1];
        return Cubic(a.Position, a.HandleOutPosition, b.HandleInPosition, b.Position, local);
    }

    /// <summary>The normalised time reached after travelling <paramref name="distance"/> from the start.</summary>
    public float DistanceToTime(float distance)
    {
        if (lengths.Length < 2 || Length <= 0)
            return distance > 0 ? 1 : 0;
        if (distance <= 0)
            return 0;
        if (distance >= Length)
            return 1;
        var i = Array.BinarySearch(lengths, distance);
        if (i >= 0)
            return (float)i / (lengths.Length - 1);
        var hi = ~i;
        var lo = hi - 1;
        var f = (distance - lengths[lo]) / (lengths[hi] - lengths[lo]);
        return (lo + f) / (lengths.Length - 1);
    }

    private (int Piece, float Local) Piece(float t)
    {
        var pieces = points.Count - 1;
        var scaled = Math.Clamp(t, 0, 1) * pieces;
        var i = Math.Min((int)scaled, pieces - 1);
        return (i, scaled - i);
    }

    private static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }
}
