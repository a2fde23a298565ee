/*
 * Each method wraps one property in a getter and a setter and hands them to Tweens.To, which
 * queues the tween on the current engine; nothing is read until the tween begins.
 */
using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>Tweens of the common component properties; each is tied to its component and dies with it.</summary>
public static class TweenExtensions
{
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    public static Tween TweenAnchoredPosition(this UiTransform t, Vector2 to, float duration) =>
        Tweens.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, to, duration).SetTarget(t);

    /// <summary>
    /// Rereads the colour at each write and replaces only A, so red, green or blue changed during
    /// the fade are kept.
    /// </summary>
    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Tweens.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, to, duration).SetTarget(g);

    public static Tween TweenAlpha(this CanvasGroup g, float to, float duration) =>
        Tweens.To(() => g.Alpha, a => g.Alpha = a, to, duration).SetTarget(g);
}
