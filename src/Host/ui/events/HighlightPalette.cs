using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The six debug highlight materials of UI pieces that touch things (white, grey, cyan, yellow, blue, red),
/// copied from an image's own material. The ball and the UI collision share it; each builds its palette on
/// first use, so a palette nothing asks for costs nothing.
/// </summary>
internal static class HighlightPalette
{
    public const int Count = 6;

    private static readonly Color[] tints =
    [
        new(1, 1, 1, 1),
        new(0.5f, 0.5f, 0.5f, 1),
        new(0, 1, 1, 1),
        new(1, 0.92156863f, 0.015686275f, 1),
        new(0, 0, 1, 1),
        new(1, 0, 0, 1),
    ];

    /// <summary>Fills <paramref name="mats"/> from <paramref name="source"/>'s material unless it is filled already; returns that material.</summary>
    public static Material? Build(Image? source, Material?[] mats, string name)
    {
        if (source == null)
            return null;
        var baseMaterial = source.Material ?? new Material(name, UiEffectShader.Shader);
        if (mats.Length > 0 && mats[0] != null)
            return baseMaterial;
        for (var i = 0; i < mats.Length && i < tints.Length; i++)
        {
            var m = new Material(baseMaterial);
            m.Color = tints[i];
            m.SetFloat(UiEffectShader.EffectFactor, 1);
            m.SetFloat(UiEffectShader.ColorFactor, 0);
            m.SetColor(UiEffectShader.EffectColor, tints[i]);
            mats[i] = m;
        }
        return baseMaterial;
    }
}
