using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Keeps a child upright while its parent turns, by turning it back by the parent's angle each frame.</summary>
public sealed class UIRotationFixChildState : Component
{
    public Transform? parentTransform;
    public bool resetRotationOnEnable;
    public Vector3 p_rotation;

    protected override void OnEnable()
    {
        if (resetRotationOnEnable && parentTransform != null)
            parentTransform.LocalRotation = Quaternion.Identity;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void OnUpdate()
    {
        if (parentTransform == null)
            return;
        p_rotation = parentTransform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(0, 0, -p_rotation.Z);
    }
}
