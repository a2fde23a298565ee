using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// Sizes its rectangle to what it holds, per axis: a text's preferred size, an image's sprite size, or
/// else the extent of its active child rectangles. It fits at the end of each frame, before layout and
/// drawing; <see cref="SetLayoutHorizontal"/> and <see cref="SetLayoutVertical"/> fit at once.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    public FitMode horizontalFit { get; set; }

    public FitMode verticalFit { get; set; }

    protected override void OnCreate()
    {
        if (Transform is not UiTransform)
            SceneObject.AddComponent<UiTransform>();
    }

    protected override void OnLateUpdate()
    {
        SetLayoutHorizontal();
        SetLayoutVertical();
    }

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
            return;
        var t = (UiTransform)Transform;
        var size = Preferred(t, axis);
        var current = t.Size;
        var target = axis == 0 ? new Vector2(size, current.Y) : new Vector2(current.X, size);
        if (target != current)
            t.SetSize(target);
    }

    /// <summary>A minimum size is the preferred one here: texts and images do not shrink below what they show.</summary>
    private float Preferred(UiTransform t, int axis)
    {
        if (GetComponent<Text>() is { IsActiveAndEnabled: true } text)
            return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        if (GetComponent<Image>() is { IsActiveAndEnabled: true, Sprite: { } sprite })
            return axis == 0 ? sprite.Size.X : sprite.Size.Y;
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not UiTransform child || !child.SceneObject.ActiveSelf)
                continue;
            var r = child.Rect;
            var at = child.LocalPosition;
            var low = axis == 0 ? at.X + r.X : at.Y + r.Y;
            var high = axis == 0 ? at.X + r.XMax : at.Y + r.YMax;
            min = MathF.Min(min, low);
            max = MathF.Max(max, high);
        }
        return max > min ? max - min : 0;
    }
}
