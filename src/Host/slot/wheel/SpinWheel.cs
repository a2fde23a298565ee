using System.Numerics;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// A prize wheel that turns over <see cref="round"/> full turns onto the middle of segment r (from 1), along a
/// curve picked at random, and raises <see cref="onReelStop"/> once it rests at
/// (r − 0.5) × 360 / <see cref="prizeCount"/> − <see cref="round"/> × 360 degrees, wherever it started.
/// </summary>
public sealed class SpinWheel : Component
{
    public List<Curve> animationCurves = new();
    private bool spinning;
    private float anglePerItem;
    public float duration = 1;
    public int itemNumber = 4;
    public int prizeCount = 30;
    public int round = 2;
    public WiredEvent onReelStop = new();
    private float timer;
    private float startAngle;
    private float maxAngle;
    private int animationCurveNumber;

    public bool IsSpinning => spinning;

    // A spin asked for before the first frame has already fixed the segment angle and must go on.
    protected override void OnStart() => FixAnglePerItem();

    public void StartSpin(int result)
    {
        var curve = WheelCurves.Pick(animationCurves, this);
        FixAnglePerItem();
        itemNumber = result;
        spinning = true;
        timer = 0;
        startAngle = Transform.LocalEulerAngles.Z;
        maxAngle = (result - 0.5f) * anglePerItem - round * 360f - startAngle;
        animationCurveNumber = animationCurves.IndexOf(curve);
    }

    protected override void OnUpdate()
    {
        if (!spinning)
            return;
        if (timer < duration)
        {
            SetAngle(maxAngle * animationCurves[animationCurveNumber].Evaluate(timer / duration) + startAngle);
            timer += Time.DeltaTime;
            return;
        }
        spinning = false;
        SetAngle(maxAngle + startAngle);
        onReelStop.Invoke();
    }

    // Taken once, at start or at the first spin before it: later changes of prizeCount leave it.
    private void FixAnglePerItem()
    {
        if (anglePerItem == 0)
            anglePerItem = 360f / prizeCount;
    }

    private void SetAngle(float z) => Transform.LocalEulerAngles = new Vector3(0, 0, z);
}
