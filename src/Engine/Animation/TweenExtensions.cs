using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>Tweens of the common component properties; each is tied to its component and dies with it.</summary>
public static class TweenExtensions
{
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    /// <summary>Rotation about z in degrees, from the current angle by the shortest way the numbers give.</summary>
    public static Tween TweenRotationZ(this Transform t, float toDegrees, float duration) =>
        Tweens.To(() => t.LocalEulerAngles.Z, z => t.LocalEulerAngles = new Vector3(0, 0, z), toDegrees, duration).SetTarget(t);

    public static Tween TweenAnchoredPosition(this UiTransform t, Vector2 to, float duration) =>
        Tweens.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, to, duration).SetTarget(t);

    public static Tween TweenSizeDelta(this UiTransform t, Vector2 to, float duration) =>
        Tweens.To(() => t.SizeDelta, v => t.SizeDelta = v, to, duration).SetTarget(t);

    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Tweens.To(() => g.Color, c => g.Color = c, to, duration).SetTarget(g);

    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Tweens.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, to, duration).SetTarget(g);

    public static Tween TweenAlpha(this CanvasGroup g, float to, float duration) =>
        Tweens.To(() => g.Alpha, a => g.Alpha = a, to, duration).SetTarget(g);

    public static Tween TweenFillAmount(this Image image, float to, float duration) =>
        Tweens.To(() => image.FillAmount, a => image.FillAmount = a, to, duration).SetTarget(image);

    public static Tween TweenColor(this SpriteRenderer s, Color to, float duration) =>
        Tweens.To(() => s.Color, c => s.Color = c, to, duration).SetTarget(s);
}
