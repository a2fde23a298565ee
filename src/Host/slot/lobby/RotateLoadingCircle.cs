using System.Numerics;
using QuartzHaven.Engine;

namespace Marlspin.Lobby;

/// <summary>A loading circle that turns about the screen's normal at <see cref="rotateSpeed"/> degrees per second.</summary>
public sealed class RotateLoadingCircle : Component
{
    public float rotateSpeed = 5;

    private Transform? own;

    protected override void OnStart() => own = Transform;

    protected override void OnUpdate()
    {
        if (own == null)
            return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Time.DeltaTime * rotateSpeed * MathF.PI / 180);
        own.LocalRotation = Quaternion.Normalize(own.LocalRotation * turn);
    }
}
