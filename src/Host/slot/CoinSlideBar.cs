using System.Numerics;
using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>
/// A progress bar that fills one unit per coin flying onto it. <see cref="SetValue"/> sets the value the bar
/// heads for; coins then leave from the right end of the attach point, at most one a frame and one every
/// <see cref="interval"/> seconds of real time, and each adds its unit when it lands on the next free one.
/// </summary>
public sealed class CoinSlideBar : Component
{
    public Template? effectPrefab;
    public SceneObject? effectAttachPoint;
    public float moveDuration = 0.5f;
    public float interval = 0.1f;
    public float speedupLimit = 3;
    public Slider? slider;
    public float targetValue;
    public int pending;
    public float lastFlyTimeStamp;
    public float flying;
    public List<SceneObject> instanceList = new();

    protected override void OnCreate() => slider ??= GetComponent<Slider>();

    protected override void OnEnable() => ResetValue();

    public void SetValue(float value)
    {
        if (slider == null || value - targetValue < 1 || slider.value >= slider.maxValue)
            return;
        if (value >= slider.maxValue)
        {
            slider.value = slider.maxValue;
            pending = 0;
            // The coins are gone, so none of them will land and none is on its way any more.
            foreach (var coin in instanceList)
                EngineObject.Destroy(coin);
            instanceList.Clear();
            flying = 0;
            return;
        }
        pending += (int)MathF.Round(value - targetValue, MidpointRounding.ToEven);
        targetValue = value;
    }

    public void SetNormalizeValue(float value)
    {
        if (slider != null)
            SetValue(slider.maxValue * value);
    }

    /// <summary>Empties the bar; coins already in flight keep flying and still land.</summary>
    public void ResetValue()
    {
        if (slider != null)
            slider.value = 0;
        targetValue = 0;
        pending = 0;
        lastFlyTimeStamp = 0;
        // The coins still in the air each take one away when they land, so they stay counted: counting them
        // as none would leave the count below zero and aim the next coins at units already filled.
        flying = instanceList.Count;
    }

    public void testValue() => SetValue(targetValue + 5);

    protected override void OnUpdate()
    {
        var now = Time.RealtimeSinceStartup;
        if (pending <= 0 || now - lastFlyTimeStamp < interval)
            return;
        if (effectPrefab is not { } template || effectAttachPoint is not { IsDestroyed: false } attach || slider is not { } bar)
            return;
        Fly(template, attach, bar);
        lastFlyTimeStamp = now;
        flying += 1;
        pending -= 1;
    }

    // Apart from the frame hook, whose every call would otherwise allocate the closure of the coin's tween.
    private void Fly(Template template, SceneObject attach, Slider bar)
    {
        var coin = template.Instantiate(attach.Transform);
        coin.SetActive(true);
        coin.Transform.SetAsFirstSibling();
        var width = (attach.Transform as UiTransform)?.Size.X ?? 0;
        coin.Transform.LocalPosition = new Vector3(width, 0, 0);
        var max = bar.maxValue == 0 ? 1 : bar.maxValue;
        var to = ((bar.value + flying + 1) / max - 0.5f) * width;
        var t = coin.Transform;
        Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = new Vector3(x, 0, 0), to, moveDuration)
            .SetTarget(t)
            .OnComplete(() => Land(coin));
        instanceList.Add(coin);
    }

    private void Land(SceneObject coin)
    {
        // A coin taken away in flight (the bar filled at once) must not add its unit afterwards.
        if (!instanceList.Remove(coin))
            return;
        if (slider != null)
            slider.value += 1;
        flying -= 1;
        EngineObject.Destroy(coin);
    }
}
