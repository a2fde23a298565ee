/*
 * Lays out the cracks as a list of line segments, then gives each pixel a normal that depends on
 * its distance to the nearest segment. The random draws come from one seeded generator in a fixed
 * order, so adding or moving a draw changes the whole pattern for a given seed. Each pixel is
 * tested against every segment, up to 14 × 6 + 2 × 14 = 112 of them, so the cost grows with the
 * square of the size.
 */
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The crack pattern of the broken-screen effect as a normal map, drawn once in code: jagged rays from the
/// centre and a few broken rings around it. Each crack is a groove whose sides lean away from its middle line;
/// everywhere else the surface is flat, (0.5, 0.5, 1).
/// </summary>
public static class CrackNormalMap
{
    private const int Rays = 14;
    private const float Width = 2.2f;

    public static Texture2D Create(int size = 256, int seed = 7)
    {
        var random = new Random(seed);
        var segments = new List<(Vector2 A, Vector2 B)>();
        var centre = new Vector2(size / 2f);
        for (var r = 0; r < Rays; r++)
        {
            // The random part is at most 0.6 of a sector, so neighbouring rays set out at least
            // 0.4 of a sector apart, about 10 degrees.
            var angle = (r + (float)random.NextDouble() * 0.6f) * MathF.Tau / Rays;
            var at = centre;
            // A ray is at most half the size long, so however it bends it stays inside the
            // picture.
            var length = size * (0.3f + 0.2f * (float)random.NextDouble());
            for (var step = 0; step < 6; step++)
            {
                angle += ((float)random.NextDouble() - 0.5f) * 0.5f;
                var next = at + length / 6 * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                segments.Add((at, next));
                at = next;
            }
        }
        foreach (var radius in new[] { size * 0.12f, size * 0.25f })
        {
            for (var k = 0; k < Rays; k++)
            {
                if (random.NextDouble() < 0.35)
                    continue;
                float a0 = k * MathF.Tau / Rays, a1 = (k + 1) * MathF.Tau / Rays;
                // Only the far end is moved, by up to 7.5 % of the radius, so a ring piece need
                // not meet the next one.
                var wobble = 1 + ((float)random.NextDouble() - 0.5f) * 0.15f;
                segments.Add((centre + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0)),
                    centre + radius * wobble * new Vector2(MathF.Cos(a1), MathF.Sin(a1))));
            }
        }

        var texture = new Texture2D("CrackNormalMap", size, size);
        var pixels = texture.Pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var best = float.MaxValue;
                var away = Vector2.Zero;
                foreach (var (a, b) in segments)
                {
                    var ab = b - a;
                    // Clamping keeps the nearest point between the two ends; without it a crack
                    // would run on as an endless line.
                    var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
                    var d = p - (a + t * ab);
                    var distance = d.Length();
                    if (distance < best)
                    {
                        best = distance;
                        // On the middle line there is no direction to lean in, and dividing by the
                        // distance would give NaN.
                        away = distance > 1e-4f ? d / distance : Vector2.Zero;
                    }
                }
                var n = new Vector3(0, 0, 1);
                if (best < Width)
                {
                    // The lean falls from 0.8 on the middle line to 0 at Width, where the groove
                    // meets the flat surface. At a distance of 1.1 it is 0.4, which gives 0.447
                    // sideways and 0.894 up once normalized.
                    var lean = 0.8f * (1 - best / Width);
                    n = Vector3.Normalize(new Vector3(away * lean, 1 - lean * 0.5f));
                }
                var i = (y * size + x) * 4;
                pixels[i] = Encode(n.X);
                pixels[i + 1] = Encode(n.Y);
                pixels[i + 2] = Encode(n.Z);
                pixels[i + 3] = 255;
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Maps −1..1 to 0..255; 0 gives 127.5, which rounds to 128.
    /// </summary>
    private static byte Encode(float v) => (byte)Math.Clamp(MathF.Round((v * 0.5f + 0.5f) * 255), 0, 255);
}
