using System.Globalization;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Tweens that the scripts call as methods of the objects they move.</summary>
public static class UnityExtensionMethods
{
    /// <summary>Turns the text, from the left, from what it shows now into <paramref name="to"/> followed by a percent sign.</summary>
    public static void DOValue(this Text uiText, int to, float duration)
    {
        ArgumentNullException.ThrowIfNull(uiText);
        Tweens.To(() => uiText.text, t => uiText.text = t, string.Format(CultureInfo.InvariantCulture, "{0}%", to), duration)
            .SetTarget(uiText);
    }

    /// <summary>Fades the skeleton's colour alpha from where it is to <paramref name="to"/>.</summary>
    public static void DOFade(this SkeletonGraphic skeletonGraphic, float to, float duration, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(skeletonGraphic);
        Tweens.To(() => skeletonGraphic.Color.A, a => skeletonGraphic.Color = skeletonGraphic.Color with { A = a }, to, duration)
            .SetEase(ease).SetTarget(skeletonGraphic);
    }

    /// <summary>Moves the effect's grey factor (how much colour stays) to <paramref name="to"/>.</summary>
    public static void DOGreyFade(this UIEffect uiEffect, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(uiEffect);
        Tweens.To(() => uiEffect.EffectFactor, f => uiEffect.EffectFactor = f, to, duration).SetTarget(uiEffect);
    }

    /// <summary>Moves the effect's tint colour to <paramref name="to"/>.</summary>
    public static void DOColorFade(this UIEffect uiEffect, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(uiEffect);
        Tweens.To(() => uiEffect.EffectColor, c => uiEffect.EffectColor = c, to, duration).SetTarget(uiEffect);
    }
}
