using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Follows another object's world position on the chosen axes, after everything else has moved this frame.</summary>
public sealed class AnchorPosition : Component
{
    public Transform? targetTrans;
    public bool anchorY;
    public bool anchorX;

    protected override void OnLateUpdate()
    {
        if (targetTrans is not { IsDestroyed: false } target)
            return;
        var p = Transform.Position;
        var t = target.Position;
        if (anchorX)
            p.X = t.X;
        if (anchorY)
            p.Y = t.Y;
        Transform.Position = p;
    }
}
