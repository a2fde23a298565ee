using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>The ripple effects' wave: a curve sampled into a 2048 × 1 texture that the shader reads by time.</summary>
internal static class WaveformTexture
{
    public const int Width = 2048;

    /// <summary>Height over time of one ripple, 0.5 being flat water.</summary>
    public static Curve DefaultWaveform() => new(
        new Keyframe(0, 0.5f), new Keyframe(0.05f, 1), new Keyframe(0.15f, 0.1f), new Keyframe(0.25f, 0.8f),
        new Keyframe(0.35f, 0.3f), new Keyframe(0.45f, 0.6f), new Keyframe(0.55f, 0.4f), new Keyframe(0.65f, 0.55f),
        new Keyframe(0.75f, 0.46f), new Keyframe(0.85f, 0.52f), new Keyframe(0.99f, 0.5f));

    public static Texture2D Create(Curve waveform)
    {
        var texture = new Texture2D("RippleWaveform", Width, 1)
        {
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        var pixels = texture.Pixels;
        for (var i = 0; i < Width; i++)
        {
            var v = (byte)Math.Clamp(MathF.Round(waveform.Evaluate(i / (float)Width) * 255), 0, 255);
            pixels[i * 4] = v;
            pixels[i * 4 + 1] = v;
            pixels[i * 4 + 2] = v;
            pixels[i * 4 + 3] = v;
        }
        texture.Apply();
        return texture;
    }
}
