using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>Four shadows, one toward each diagonal, so the graphic stands inside a rim of <see cref="Shadow.effectColor"/>.</summary>
public sealed class Outline : Shadow
{
    protected override int Offsets(Span<Vector2> offsets)
    {
        var d = effectDistance;
        offsets[0] = new Vector2(d.X, d.Y);
        offsets[1] = new Vector2(d.X, -d.Y);
        offsets[2] = new Vector2(-d.X, d.Y);
        offsets[3] = new Vector2(-d.X, -d.Y);
        return 4;
    }
}
