using System.Numerics;
using AssetBundles;
using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>
/// The loading bar: creeps toward the target the updater sets and runs to the end once the target is 1. The
/// bar is a fill of full width slid in from the left, so its local x alone says how much is loaded.
/// </summary>
public sealed class UIProgressBar : Component
{
    public float speed = 0.0005f;
    public float final_speed = 0.1f;
    public float targetValue;
    public bool needChange;
    public float delta;
    public float currentValue;
    public float progress_width = 1158;
    public Transform? sliderTrans;
    public List<Transform> followingTransList = new();

    public void SetValue(float value)
    {
        if (value < 0)
            targetValue = 0;
        else if (value > 1)
            targetValue = 1;
        else if (value > targetValue)
            targetValue = value;
        needChange = true;
    }

    public void ResetValue()
    {
        Place(0);
        targetValue = 0;
        needChange = false;
    }

    public void testValue() => SetValue(targetValue + 0.05f);

    protected override void OnEnable() => ResetValue();

    protected override void OnUpdate()
    {
        if (!needChange)
            return;
        if (currentValue >= targetValue)
        {
            needChange = false;
            if (Math.Abs(targetValue - 1) < 1e-6f)
            {
                Place(1);
                LaunchUI.instance.SetLoadingDone();
                LaunchUI.instance.UpdateTextProgress(1);
            }
            return;
        }
        Place(currentValue + (Math.Abs(targetValue - 1) < 1e-6f ? final_speed : speed));
        LaunchUI.instance.UpdateTextProgress(currentValue);
    }

    private void Place(float value)
    {
        currentValue = Math.Clamp(value, 0, 1);
        var x = currentValue * progress_width - progress_width;
        Slide(sliderTrans, x);
        foreach (var t in followingTransList)
            Slide(t, x);
    }

    private static void Slide(Transform? t, float x)
    {
        if (t == null)
            return;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
