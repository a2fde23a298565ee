using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// Puts the trails and skeletons of a reused effect back to their start each time it is enabled, and
/// wipes the trails when it is put away.
/// </summary>
public sealed class ResetEffect : Component
{
    public TrailRenderer[] trailRenderers = [];
    public ParticleSystem[] particleSystems = [];
    public SkeletonGraphic[] skeletonGraphics = [];

    protected override void OnCreate()
    {
        trailRenderers = SceneObject.GetComponentsInChildren<TrailRenderer>(true);
        particleSystems = SceneObject.GetComponentsInChildren<ParticleSystem>(true);
        skeletonGraphics = SceneObject.GetComponentsInChildren<SkeletonGraphic>(true);
    }

    protected override void OnEnable()
    {
        foreach (var trail in trailRenderers)
        {
            if (trail.IsDestroyed)
                continue;
            trail.Clear();
            trail.Reset(this);
        }
        foreach (var graphic in skeletonGraphics)
        {
            if (graphic.IsDestroyed)
                continue;
            graphic.Clear();
            graphic.Initialize(true);
        }
    }

    protected override void OnDisable()
    {
        foreach (var trail in trailRenderers)
        {
            if (!trail.IsDestroyed)
                trail.Clear();
        }
    }
}
