using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>
/// Pushes a popup's trails behind the canvas it belongs to and hides its particles while something covers
/// them, then puts both back. The renderers are those on its object and its active children when created.
/// </summary>
public sealed class EffectRendererQueueModifier : Component
{
    public int parentCanvasSortingOrder = 1000;
    private readonly List<(TrailRenderer Trail, int Order)> trails = new();
    private readonly List<ParticleSystemRenderer> particles = new();

    protected override void OnCreate()
    {
        foreach (var trail in SceneObject.GetComponentsInChildren<TrailRenderer>())
            trails.Add((trail, trail.SortingOrder));
        particles.AddRange(SceneObject.GetComponentsInChildren<ParticleSystemRenderer>());
    }

    public void DecreaseRendererQueues()
    {
        foreach (var (trail, _) in trails)
        {
            if (!trail.IsDestroyed)
                trail.SortingOrder = parentCanvasSortingOrder - 1;
        }
        foreach (var p in particles)
        {
            if (!p.IsDestroyed)
                p.Enabled = false;
        }
    }

    public void RestoreRendererQueues()
    {
        foreach (var (trail, order) in trails)
        {
            if (!trail.IsDestroyed)
                trail.SortingOrder = order;
        }
        foreach (var p in particles)
        {
            if (!p.IsDestroyed)
                p.Enabled = true;
        }
    }
}
