using System.Numerics;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// A prize wheel that turns clockwise over <see cref="round"/> full turns onto a prize, along a curve picked
/// at random for each spin, and raises <see cref="onReelStop"/> once it rests. Prize k (from 1) rests at
/// −<see cref="round"/> × 360 − (k − 1) × 360 / <see cref="prizeCount"/> degrees, wherever the wheel started.
/// </summary>
public sealed class BonusWheel : Component
{
    public List<Curve> animationCurves = new();
    public float duration = 1;
    public int prizeCount = 30;
    public int round = 2;
    public bool resetRotationOnEnable;
    public WiredEvent onReelStop = new();

    private bool spinning;
    private float anglePerItem;
    private float timer;
    private float startAngle;
    private float targetAngle;
    private Curve? targetCurve;

    public bool IsSpinning => spinning;

    protected override void OnEnable()
    {
        if (resetRotationOnEnable)
            Transform.LocalEulerAngles = Vector3.Zero;
    }

    // A spin asked for before the first frame has already fixed the segment angle and must go on.
    protected override void OnStart() => FixAnglePerItem();

    /// <summary>Starts a spin onto prize <paramref name="targetIndex"/> (from 1); returns the angle it will rest at.</summary>
    public float StartSpin(int targetIndex)
    {
        targetCurve = WheelCurves.Pick(animationCurves, this);
        FixAnglePerItem();
        spinning = true;
        timer = 0;
        startAngle = Transform.LocalEulerAngles.Z;
        targetAngle = RestAngle(targetIndex);
        return targetAngle;
    }

    /// <summary>Puts the wheel at once where a spin onto <paramref name="targetIndex"/> would rest; a running spin goes on.</summary>
    public void StopToTargetAngle(int targetIndex)
    {
        targetCurve = WheelCurves.Pick(animationCurves, this);
        FixAnglePerItem();
        startAngle = Transform.LocalEulerAngles.Z;
        targetAngle = RestAngle(targetIndex);
        SetAngle(targetAngle);
    }

    // The rest angle is absolute, so the prize under the pointer does not depend on where the wheel stood.
    private float RestAngle(int k) => -round * 360f - anglePerItem * (k - 1);

    // Taken once, at start or at the first spin before it: later changes of prizeCount leave it.
    private void FixAnglePerItem()
    {
        if (anglePerItem == 0)
            anglePerItem = 360f / prizeCount;
    }

    protected override void OnUpdate()
    {
        if (!spinning || targetCurve == null)
            return;
        if (timer < duration)
        {
            SetAngle(startAngle + (targetAngle - startAngle) * targetCurve.Evaluate(timer / duration));
            timer += Time.DeltaTime;
            return;
        }
        // The curve shapes the way there; the end is the prize itself, whatever the curve's last value.
        SetAngle(targetAngle);
        spinning = false;
        onReelStop.Invoke();
    }

    private void SetAngle(float z) => Transform.LocalEulerAngles = new Vector3(0, 0, z);
}
