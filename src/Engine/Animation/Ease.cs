/*
 * Turns linear progress into eased progress for a curve chosen by enum value. Evaluate clamps the
 * input, then either computes the curve directly or passes an ease-in function to Out or InOut,
 * which mirror it. Bounce runs the other way: its base is the out curve, and the in form is
 * flipped from that. No state is kept between calls.
 */
namespace QuartzHaven.Engine;

public enum Ease
{
    /// <summary>
    /// Zero, so an unset field eases linearly; inserting a name further down renumbers those after
    /// it.
    /// </summary>
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The easing curves: each maps progress 0..1 to eased progress, 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // The helpers rely on this range: CircIn would take the root of a negative number above 1.
        t = Math.Clamp(t, 0, 1);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => Out(static x => x * x, t),
            Ease.InOutQuad => InOut(static x => x * x, t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => Out(static x => x * x * x, t),
            Ease.InOutCubic => InOut(static x => x * x * x, t),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => Out(static x => x * x * x * x, t),
            Ease.InOutQuart => InOut(static x => x * x * x * x, t),
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => Out(static x => x * x * x * x * x, t),
            Ease.InOutQuint => InOut(static x => x * x * x * x * x, t),
            Ease.InSine => SineIn(t),
            Ease.OutSine => Out(SineIn, t),
            Ease.InOutSine => InOut(SineIn, t),
            Ease.InExpo => ExpoIn(t),
            Ease.OutExpo => Out(ExpoIn, t),
            Ease.InOutExpo => InOut(ExpoIn, t),
            Ease.InCirc => CircIn(t),
            Ease.OutCirc => Out(CircIn, t),
            Ease.InOutCirc => InOut(CircIn, t),
            Ease.InBack => BackIn(t),
            Ease.OutBack => Out(BackIn, t),
            Ease.InOutBack => InOut(BackIn, t),
            Ease.InElastic => ElasticIn(t),
            Ease.OutElastic => Out(ElasticIn, t),
            Ease.InOutElastic => InOut(ElasticIn, t),
            Ease.InBounce => 1 - BounceOut(1 - t),
            Ease.OutBounce => BounceOut(t),
            Ease.InOutBounce => t < 0.5f ? (1 - BounceOut(1 - 2 * t)) / 2 : (1 + BounceOut(2 * t - 1)) / 2,
            _ => t,
        };
    }

    // Every out and in-out curve is built from its in curve, so the three always agree.
    private static float Out(Func<float, float> easeIn, float t) => 1 - easeIn(1 - t);

    /// <summary>
    /// Two half-size copies meet at 0.5: with x * x, 0.25 gives 0.125 and 0.75 gives 0.875.
    /// </summary>
    private static float InOut(Func<float, float> easeIn, float t) =>
        t < 0.5f ? easeIn(2 * t) / 2 : 1 - easeIn(2 - 2 * t) / 2;

    private static float SineIn(float t) => 1 - MathF.Cos(t * MathF.PI / 2);

    /// <summary>
    /// The power alone would give about 0.001 at 0, so zero is a special case.
    /// </summary>
    private static float ExpoIn(float t) => t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1));

    private static float CircIn(float t) => 1 - MathF.Sqrt(1 - t * t);

    /// <summary>
    /// Dips to about -0.1 near t = 0.42, so callers must accept results outside 0..1.
    /// </summary>
    private static float BackIn(float t) => t * t * ((BackOvershoot + 1) * t - BackOvershoot);

    private static float ElasticIn(float t)
    {
        if (t <= 0 || t >= 1)
            return t;
        const float period = 0.3f;
        return -MathF.Pow(2, 10 * (t - 1)) * MathF.Sin((t - 1 - period / 4) * (2 * MathF.PI) / period);
    }

    /// <summary>
    /// Four parabolas that meet at 1, since n equals d squared. Each later branch shifts t to its
    /// own centre before squaring: at t = 1.5 / d the shifted t is 0, giving the low point 0.75.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d)
            return n * t * t;
        if (t < 2 / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
