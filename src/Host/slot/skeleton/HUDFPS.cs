using System.Globalization;
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// A frame-rate readout in the upper-left corner of its canvas, counted over half a second of real time.
/// The texts for each whole rate are made once, so the readout costs no allocation per frame.
/// </summary>
public sealed class HUDFPS : Component
{
    private const float Interval = 0.5f;
    private static readonly string[] Labels = new string[1000];
    private Text? label;
    private float elapsed;
    private int frames;

    public float updateInterval = Interval;

    /// <summary>The rate shown, frames a second.</summary>
    public int FramesPerSecond { get; private set; }

    protected override void OnStart()
    {
        var o = new SceneObject("HUDFPS");
        var rect = o.AddComponent<UiTransform>();
        rect.SetParent(Transform, false);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(8, -8);
        rect.SizeDelta = new Vector2(200, 32);
        label = o.AddComponent<Text>();
        label.FontSize = 24;
        label.RaycastTarget = false;
        label.Color = Color.Green;
        label.text = Label(0);
    }

    protected override void OnUpdate()
    {
        elapsed += Runtime.Current.Time.UnscaledDeltaTime;
        frames++;
        if (elapsed < updateInterval)
            return;
        FramesPerSecond = (int)MathF.Round(frames / elapsed);
        elapsed = 0;
        frames = 0;
        if (label is { IsDestroyed: false })
            label.text = Label(FramesPerSecond);
    }

    private static string Label(int fps)
    {
        var i = Math.Clamp(fps, 0, Labels.Length - 1);
        return Labels[i] ??= string.Create(CultureInfo.InvariantCulture, $"FPS: {i}");
    }
}
