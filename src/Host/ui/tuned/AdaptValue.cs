/*
 * Copies a scroll view's tuning factors into text fields once, at start, and writes them back only
 * when OnAdaptValue is called. Both directions use the invariant culture, so a number reads back
 * the same under any regional setting. The fields are not refreshed afterwards: a factor changed
 * elsewhere is overwritten by the next write-back.
 */
using System.Globalization;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>A tuning panel for a <see cref="VornScrollRect"/>: shows its swipe factors in text fields and writes edited values back.</summary>
public sealed class AdaptValue : Component
{
    public VornScrollRect? scrollRect;
    public InputField? inputDecelerationRate;
    public InputField? inputElasticity;
    public InputField? inputFastSwipeFactor;
    public InputField? inputFastSwipeMaxOnDragCount;
    public InputField? inputVelocityFactor;
    public InputField? inputVelocityChangeFactor;
    public InputField? inputVelocityDampFactor;
    public InputField? inputFastSwipeThrehold;
    public InputField? inputStopDelayInFrame;

    protected override void OnStart()
    {
        if (scrollRect is not { } s)
            return;
        Show(inputDecelerationRate, s.decelerationRate);
        Show(inputElasticity, s.elasticity);
        Show(inputFastSwipeFactor, s.fastSwipeFactor);
        Show(inputFastSwipeMaxOnDragCount, s.fastSwipeMaxOnDragCount);
        Show(inputVelocityFactor, s.velocityFactor);
        Show(inputVelocityChangeFactor, s.velocityChangeFactor);
        Show(inputVelocityDampFactor, s.velocityDampFactor);
        Show(inputFastSwipeThrehold, s.fastSwipeThreshold);
        Show(inputStopDelayInFrame, s.stopDelayInFrame);
    }

    /// <summary>Writes the fields back in order; the first one that does not parse ends the update, keeping what was written before it.</summary>
    public void OnAdaptValue()
    {
        if (scrollRect is not { } s)
            return;
        if (!Decimal(inputDecelerationRate, out var f))
            return;
        // Each value must be stored before the next parse, which reuses the variable and resets it
        // to 0. With "abc" as elasticity, the new deceleration rate stays and the other eight
        // factors keep their old values.
        s.decelerationRate = f;
        if (!Decimal(inputElasticity, out f))
            return;
        s.elasticity = f;
        if (!Decimal(inputFastSwipeFactor, out f))
            return;
        s.fastSwipeFactor = f;
        if (!Decimal(inputVelocityFactor, out f))
            return;
        s.velocityFactor = f;
        if (!Decimal(inputVelocityChangeFactor, out f))
            return;
        s.velocityChangeFactor = f;
        if (!Decimal(inputVelocityDampFactor, out f))
            return;
        s.velocityDampFactor = f;
        if (!Decimal(inputFastSwipeThrehold, out f))
            return;
        s.fastSwipeThreshold = f;
        // The whole numbers come last, so a bad decimal above also leaves both of these unwritten.
        if (!Whole(inputFastSwipeMaxOnDragCount, out var n))
            return;
        s.fastSwipeMaxOnDragCount = n;
        if (!Whole(inputStopDelayInFrame, out n))
            return;
        // Takes effect at the next press, which copies it into the scroll view's running
        // countdown.
        s.stopDelayInFrame = n;
    }

    /// <summary>
    /// A field that is not assigned is skipped here, whereas on the way back it ends the update.
    /// </summary>
    private static void Show(InputField? field, float value) => field?.SetTextWithoutNotify(value.ToString(CultureInfo.InvariantCulture));

    private static void Show(InputField? field, int value) => field?.SetTextWithoutNotify(value.ToString(CultureInfo.InvariantCulture));

    private static bool Decimal(InputField? field, out float value)
    {
        value = 0;
        // A missing field counts as a failed parse. The style accepts a sign, an exponent and
        // surrounding spaces but no group separators, so "0.5" passes and "0,5" fails.
        return field != null && float.TryParse(field.text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    private static bool Whole(InputField? field, out int value)
    {
        value = 0;
        // Only whole numbers pass: "3" gives 3, while "3.5" or a value beyond the int range fails.
        return field != null && int.TryParse(field.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
