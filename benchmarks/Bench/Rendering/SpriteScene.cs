namespace QuartzHaven.Bench;

/// <summary>
/// A field of moving images, the same on both sides of the comparison: sprite i of frame f sits at a place
/// that both the engine's side and the reference program compute with the same integer rule.
/// </summary>
public sealed record SpriteScene(int Count, int Size)
{
    public const int Width = 1280;
    public const int Height = 720;

    public (int X, int Y) Place(int i, long frame) =>
        ((int)((i * 37L + frame * (1 + i % 7)) % (Width - Size)), (int)((i * 91L + frame * (1 + i % 5)) % (Height - Size)));

    /// <summary>A round, soft-edged picture of <see cref="Size"/> pixels: RGBA, straight alpha, row 0 the top.</summary>
    public byte[] Picture()
    {
        var rgba = new byte[Size * Size * 4];
        var r = Size / 2f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                var i = (y * Size + x) * 4;
                rgba[i] = (byte)(255 - 120 * x / Size);
                rgba[i + 1] = (byte)(120 + 100 * y / Size);
                rgba[i + 2] = 230;
                rgba[i + 3] = (byte)(Math.Clamp(1.2f - d, 0, 1) * 255);
            }
        }
        return rgba;
    }

    public override string ToString() => $"{Count} x {Size}px";
}
