using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Fades the skeletons on its object and its active children in each time the object is enabled.</summary>
public sealed class SpineFadeIn : Component
{
    public List<SkeletonGraphic> spine = new();
    public float srcAlpha;
    public float targetAlpha = 1;
    public float duration = 0.2f;
    public Ease ease = Ease.Linear;

    protected override void OnCreate() => spine = new List<SkeletonGraphic>(SceneObject.GetComponentsInChildren<SkeletonGraphic>());

    protected override void OnEnable()
    {
        foreach (var graphic in spine)
        {
            if (graphic.IsDestroyed)
                continue;
            graphic.Color = graphic.Color with { A = srcAlpha };
            graphic.DOFade(targetAlpha, duration, ease);
        }
    }
}
