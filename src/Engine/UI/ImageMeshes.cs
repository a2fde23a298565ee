/*
 * Turns a rectangle, texture corners and fill settings into vertices and triangles appended to the
 * caller's mesh. Image.BuildMesh takes the corners from SpriteUv, then calls Sliced for bordered
 * sprites or Filled for partial ones, and Filled hands over to Linear or Radial. Nothing is kept
 * between calls and the mesh is not cleared here; Graphic.Rebuild clears it first. Positions grow
 * upward while v grows downward, so the code pairs uvMin with the lower-left corner and
 * interpolates both by the same fraction.
 */
using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// The mesh shapes of an image. Texture coordinates have (0, 0) at the top-left texel (row 0 of the
/// texture), so the lower edge of a sprite has the larger v.
/// </summary>
internal static class ImageMeshes
{
    /// <summary>The texture corners of a sprite: the first at its lower-left, the second at its upper-right.</summary>
    public static (Vector2 Min, Vector2 Max) SpriteUv(Sprite? sprite)
    {
        // Without a sprite the corners span the full 0 to 1 range, with v already flipped.
        if (sprite == null)
            return (new Vector2(0, 1), new Vector2(1, 0));
        var w = (float)sprite.Texture.Width;
        var h = (float)sprite.Texture.Height;
        var r = sprite.Rect;
        // YMax goes into the first corner because the sprite's lower edge has the larger v. In a
        // 64 by 64 texture, a sprite at (16, 8) sized 32 by 16 gives (0.25, 0.375) and (0.75,
        // 0.125).
        return (new Vector2(r.X / w, r.YMax / h), new Vector2(r.XMax / w, r.Y / h));
    }

    /// <summary>
    /// Nine quads: the borders keep their pixel size and the middle stretches. A rectangle smaller than the
    /// borders shrinks them in proportion, so opposite borders never overlap.
    /// </summary>
    public static void Sliced(UiMesh mesh, Rect rect, Sprite sprite, bool fillCenter, Color color)
    {
        var (uvMin, uvMax) = SpriteUv(sprite);
        var b = sprite.Border; // left, bottom, right, top in sprite pixels
        var left = b.X;
        var bottom = b.Y;
        var right = b.Z;
        var top = b.W;
        // The second test keeps the division away from a zero sum. With borders of 8 and 8 in a
        // width of 12, k is 0.75, both become 6, and the middle column has no width left.
        if (left + right > rect.Width && left + right > 0)
        {
            var k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            var k = rect.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        var sw = sprite.Rect.Width;
        var sh = sprite.Rect.Height;
        // These use the sprite's own borders, not the shrunk ones, so a squeezed border still
        // shows all its texels. Borders of 8 on a whole 24-texel texture put the u cuts at 1/3 and
        // 2/3.
        Span<float> us = [uvMin.X, uvMin.X + (uvMax.X - uvMin.X) * b.X / sw, uvMax.X - (uvMax.X - uvMin.X) * b.Z / sw, uvMax.X];
        Span<float> vs = [uvMin.Y, uvMin.Y + (uvMax.Y - uvMin.Y) * b.Y / sh, uvMax.Y - (uvMax.Y - uvMin.Y) * b.W / sh, uvMax.Y];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter)
                    continue;
                // Zero borders and fully squeezed middles leave cells without area, which add no
                // quad.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                    continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
        }
    }

    public static void Filled(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax, FillMethod method, int origin,
        float amount, bool clockwise, Color color)
    {
        if (amount <= 0)
            return;
        switch (method)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                // Only origin 1 fills from the right or top; other values fill from the left or
                // bottom.
                Linear(mesh, rect, uvMin, uvMax, method == FillMethod.Horizontal, origin == 1, amount, color);
                return;
            default:
                Radial(mesh, rect, uvMin, uvMax, method, origin, amount, clockwise, color);
                return;
        }
    }

    private static void Linear(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax, bool horizontal, bool fromFar,
        float amount, Color color)
    {
        var min = new Vector2(rect.X, rect.Y);
        var max = new Vector2(rect.XMax, rect.YMax);
        var tMin = uvMin;
        var tMax = uvMax;
        var axis = horizontal ? 0 : 1;
        // Position and texture coordinate are cut by the same fraction, so the picture is revealed
        // rather than squeezed. For x from 0 to 200 and u from 0 to 1, an amount of 0.25 keeps 150
        // to 200 with u from 0.75 from the far side, or 0 to 50 with u up to 0.25 from the near
        // side.
        if (fromFar)
        {
            SetAxis(ref min, axis, Lerp(GetAxis(max, axis), GetAxis(min, axis), amount));
            SetAxis(ref tMin, axis, Lerp(GetAxis(tMax, axis), GetAxis(tMin, axis), amount));
        }
        else
        {
            SetAxis(ref max, axis, Lerp(GetAxis(min, axis), GetAxis(max, axis), amount));
            SetAxis(ref tMax, axis, Lerp(GetAxis(tMin, axis), GetAxis(tMax, axis), amount));
        }
        mesh.AddQuad(min, max, tMin, tMax, color);
    }

    /// <summary>
    /// A sector around a pivot point, cut to the rectangle: a fan from the pivot through the boundary point at
    /// the first angle, the corners inside the sector, and the boundary point at the last angle.
    /// </summary>
    private static void Radial(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax, FillMethod method, int origin,
        float amount, bool clockwise, Color color)
    {
        var (pivot, startClockwise, sweep) = RadialFrame(method, origin);
        var center = new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y);
        float from, to;
        // Angles are in degrees, counterclockwise from the right, and from stays below to because
        // Filled rejects amounts of zero or less. A clockwise fill grows down from the high end,
        // the other up from the low end: half of Radial90 at origin 0 covers 45 to 90 or 0 to 45.
        if (clockwise)
        {
            to = startClockwise;
            from = startClockwise - amount * sweep;
        }
        else
        {
            from = startClockwise - sweep;
            to = from + amount * sweep;
        }
        var c = mesh.AddVertex(center, UvAt(center, rect, uvMin, uvMax), color);
        var previous = AddBoundary(mesh, rect, center, from, uvMin, uvMax, color);
        Span<Vector2> corners = [new(rect.X, rect.Y), new(rect.XMax, rect.Y), new(rect.XMax, rect.YMax), new(rect.X, rect.YMax)];
        Span<float> angles = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            // A corner at the pivot itself bounds no sector.
            angles[i] = d.LengthSquared() < 1e-6f ? float.NaN : Normalize(MathF.Atan2(d.Y, d.X) * 180 / MathF.PI, from);
        }
        // Takes the remaining corners in rising angle, marking each as used with NaN, so it ends
        // after at most four. Half a clockwise Radial360 from the bottom of a square spans -270 to
        // -90 and picks the upper-left corner at -225, then the lower-left at -135: the left half.
        while (true)
        {
            var next = -1;
            for (var i = 0; i < 4; i++)
            {
                if (!float.IsNaN(angles[i]) && angles[i] > from && angles[i] < to && (next < 0 || angles[i] < angles[next]))
                    next = i;
            }
            if (next < 0)
                break;
            var v = mesh.AddVertex(corners[next], UvAt(corners[next], rect, uvMin, uvMax), color);
            mesh.AddTriangle(c, previous, v);
            previous = v;
            angles[next] = float.NaN;
        }
        var last = AddBoundary(mesh, rect, center, to, uvMin, uvMax, color);
        mesh.AddTriangle(c, previous, last);
    }

    /// <summary>Pivot (as a fraction of the rectangle), the angle where a clockwise fill starts, and the full sweep.</summary>
    private static (Vector2 Pivot, float Start, float Sweep) RadialFrame(FillMethod method, int origin)
    {
        // Wraps any integer into 0 to 3, so 4 acts as 0 and -1 as 3.
        origin &= 3;
        // Start is the high end of the sector: from start minus sweep up to start, the angles must
        // cover the directions that point into the rectangle from the pivot.
        return method switch
        {
            FillMethod.Radial90 => origin switch
            {
                0 => (new Vector2(0, 0), 90f, 90f),
                1 => (new Vector2(0, 1), 0f, 90f),
                2 => (new Vector2(1, 1), -90f, 90f),
                _ => (new Vector2(1, 0), 180f, 90f),
            },
            FillMethod.Radial180 => origin switch
            {
                0 => (new Vector2(0.5f, 0), 180f, 180f),
                1 => (new Vector2(0, 0.5f), 90f, 180f),
                2 => (new Vector2(0.5f, 1), 0f, 180f),
                _ => (new Vector2(1, 0.5f), -90f, 180f),
            },
            _ => origin switch
            {
                0 => (new Vector2(0.5f, 0.5f), -90f, 360f),
                1 => (new Vector2(0.5f, 0.5f), 0f, 360f),
                2 => (new Vector2(0.5f, 0.5f), 90f, 360f),
                _ => (new Vector2(0.5f, 0.5f), 180f, 360f),
            },
        };
    }

    private static int AddBoundary(UiMesh mesh, Rect rect, Vector2 center, float degrees, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var radians = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        // Distance along the ray to the side it faces; the smaller of the two is hit first. A
        // near-zero component gives infinity so that the other axis decides. Without that, the
        // tiny cosine at 90 degrees from a left-edge pivot would give a distance of 0 and collapse
        // the point onto the pivot.
        var tx = d.X > 1e-6f ? (rect.XMax - center.X) / d.X : d.X < -1e-6f ? (rect.X - center.X) / d.X : float.PositiveInfinity;
        var ty = d.Y > 1e-6f ? (rect.YMax - center.Y) / d.Y : d.Y < -1e-6f ? (rect.Y - center.Y) / d.Y : float.PositiveInfinity;
        var p = center + d * MathF.Min(tx, ty);
        // Holds rounding errors inside the rectangle.
        p = new Vector2(Math.Clamp(p.X, rect.X, rect.XMax), Math.Clamp(p.Y, rect.Y, rect.YMax));
        return mesh.AddVertex(p, UvAt(p, rect, uvMin, uvMax), color);
    }

    /// <summary>
    /// Brings an angle into the range above from, up to and including from + 360, so Radial can
    /// compare it with from and to directly. With from at -270, 135 becomes -225; an angle equal to
    /// from moves a full turn up.
    /// </summary>
    private static float Normalize(float degrees, float from)
    {
        while (degrees <= from)
            degrees += 360;
        while (degrees > from + 360)
            degrees -= 360;
        return degrees;
    }

    private static Vector2 UvAt(Vector2 p, Rect rect, Vector2 uvMin, Vector2 uvMax)
    {
        // A rectangle without width or height uses fraction 0 instead of dividing by zero.
        var fx = rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0;
        var fy = rect.Height > 0 ? (p.Y - rect.Y) / rect.Height : 0;
        return new Vector2(Lerp(uvMin.X, uvMax.X, fx), Lerp(uvMin.Y, uvMax.Y, fy));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float GetAxis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// Takes the vector by ref because Vector2 is a struct, and a change to a copy would be lost.
    /// </summary>
    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
