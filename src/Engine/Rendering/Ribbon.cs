using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>A polyline of screen points drawn as a band of even width, joined at the corners without gaps.</summary>
internal static class Ribbon
{
    public static void Add(DrawList list, ReadOnlySpan<Vector2> points, float width, uint color)
    {
        if (points.Length < 2 || width <= 0)
            return;
        var half = width / 2;
        var prevLeft = Vector2.Zero;
        var prevRight = Vector2.Zero;
        for (var i = 0; i < points.Length; i++)
        {
            var side = Side(points, i) * half;
            var left = points[i] + side;
            var right = points[i] - side;
            if (i > 0)
            {
                list.AddQuad(
                    new DrawVertex(prevRight, new Vector2(0, 1), color),
                    new DrawVertex(prevLeft, new Vector2(0, 0), color),
                    new DrawVertex(left, new Vector2(1, 0), color),
                    new DrawVertex(right, new Vector2(1, 1), color));
            }
            prevLeft = left;
            prevRight = right;
        }
    }

    /// <summary>The unit normal at a point: the average of its two segments' normals, so joints meet.</summary>
    private static Vector2 Side(ReadOnlySpan<Vector2> points, int i)
    {
        var n = Vector2.Zero;
        if (i > 0)
            n += Normal(points[i - 1], points[i]);
        if (i < points.Length - 1)
            n += Normal(points[i], points[i + 1]);
        var length = n.Length();
        return length > 1e-6f ? n / length : Vector2.Zero;
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var length = d.Length();
        return length > 1e-6f ? new Vector2(-d.Y, d.X) / length : Vector2.Zero;
    }
}
