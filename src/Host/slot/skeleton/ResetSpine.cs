using System.Numerics;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// Puts a pooled or re-shown skeleton effect back to its start each time it is enabled: the object's own
/// transform to the origin, and the skeleton below it back to the first pose of its starting animation.
/// </summary>
public sealed class ResetSpine : Component
{
    public SkeletonGraphic? skeletonGraphic;
    public SkeletonGraphicMultiObject? skeletonGraphicMultiObject;

    protected override void OnCreate()
    {
        skeletonGraphic = GetComponentInChildren<SkeletonGraphic>(true);
        skeletonGraphicMultiObject = GetComponentInChildren<SkeletonGraphicMultiObject>(true);
    }

    protected override void OnEnable()
    {
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalEulerAngles = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        if (skeletonGraphic is { IsDestroyed: false } g && g.AnimationState is { } state)
        {
            state.ClearTracks();
            state.SetAnimation(0, g.startingAnimation, g.startingLoop);
            g.Update(0);
        }
        if (skeletonGraphicMultiObject is { IsDestroyed: false } m && m.AnimationState is { } multiState)
        {
            multiState.ClearTracks();
            multiState.SetAnimation(0, m.startingAnimation, m.startingLoop);
            m.Update(0);
        }
    }
}
