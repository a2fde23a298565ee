using System.Numerics;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// Moves a reused lightning line to new ends and tells the scripts, a short delay later, that it has
/// arrived; listeners are dropped when the object is put away, so a pooled line never calls an old owner.
/// </summary>
public sealed class ResetAnimatedLineStartEndPoint : Component
{
    public Vector3 StartPoint;
    public Vector3 EndPoint;
    public bool inited;
    public LightningLine? lightningBolt;
    public float delayToNotifyArrived = 0.1f;
    public float delayStamp;
    public WiredEvent onPathCompleted = new();

    protected override void OnCreate() => lightningBolt = GetComponentInChildren<LightningLine>(true);

    public void ResetStartEndPoint(Vector3 start, Vector3 end)
    {
        StartPoint = start;
        EndPoint = end;
        inited = true;
        delayStamp = delayToNotifyArrived;
        if (lightningBolt is { IsDestroyed: false } line)
        {
            line.StartPosition = start;
            line.EndPosition = end;
        }
    }

    /// <summary>The per-frame step: counts the arrival delay down while a reset is pending.</summary>
    public void Update()
    {
        if (!inited)
            return;
        delayStamp -= Runtime.Current.Time.DeltaTime;
        if (delayStamp >= 0)
            return;
        inited = false;
        onPathCompleted.Invoke();
    }

    protected override void OnUpdate() => Update();

    protected override void OnDisable() => onPathCompleted.RemoveAllListeners();
}
