namespace SlotGameEngine;

/// <summary>
/// The reel motion of one board in pixels and seconds, derived from its <see cref="template"/> for the board's
/// cell height and cell count. Until <see cref="Recalculate"/> runs, the construction values stand.
/// </summary>
public sealed class RotateParemeter
{
    /// <summary>One frame at 60 frames per second, as the designers' frame counts mean it.</summary>
    private const float Frame = 0.016666668f;

    public RotateTemplateParemeter? template;

    /// <summary>Pixels.</summary>
    public float CellHeight = 100;

    /// <summary>Cells visible on a reel.</summary>
    public float CellCount = 3;

    public float CellAddCount = 2;
    public float DampingHeight;
    public float BounceSpeed = 30;
    public float FreezeDuration = 0.1f;
    public float FalldownSpeed = 30;
    public float ReelStopInterval = 0.25f;
    public float ReelStopIntervalSpeedupDelay;

    /// <summary>Cells.</summary>
    public float SpinSymbolOffsetAfterStop = 2;

    public float FastStopDampingHeight;
    public float FastStopBounceSpeed = 30;
    public float FastStopFreezeDuration = 0.1f;
    public float FastStopFalldownSpeed = 30;
    public float FastStopSpeed = 2000;
    public float FastStopReelToPreReelDistance;
    public float FastStopReelToBottomDistance;

    /// <summary>Pixels per second squared.</summary>
    public float Acceleration = 3000;

    public float SpeedMax = 2000;
    public float MAXReelDuration = 0.5f;

    /// <summary>
    /// Overwrites the derived fields from the template. Every step is single precision and in this order, so
    /// boards get the numbers their designers tuned; a frame count of 0 gives an infinite speed, unchecked.
    /// </summary>
    public void Recalculate()
    {
        var t = template ?? throw new InvalidOperationException("RotateParemeter.Recalculate needs a template");
        var h = CellHeight;
        DampingHeight = t.DampHeightCell * h;
        BounceSpeed = DampingHeight / (t.BounceFrame * Frame);
        FreezeDuration = t.FreezeFrame * Frame;
        FalldownSpeed = DampingHeight / (t.FalldownFrame * Frame);
        SpinSymbolOffsetAfterStop = t.SpinSymbolOffsetAfterStop;
        ReelStopInterval = t.ReelStopIntervalFrame * Frame;
        ReelStopIntervalSpeedupDelay = t.ReelStopIntervalSpeedupDelayFrame * Frame;
        FastStopDampingHeight = h * t.FastStopDampHeightCell;
        FastStopBounceSpeed = FastStopDampingHeight / (t.FastStopBounceFrame * Frame);
        FastStopFreezeDuration = t.FastStopFreezeFrame * Frame;
        FastStopFalldownSpeed = FastStopDampingHeight / (t.FastStopFalldownFrame * Frame);
        FastStopReelToPreReelDistance = t.FastStopReelToPreReelDistance;
        FastStopReelToBottomDistance = t.FastStopReelToBottomDistance;
        FastStopSpeed = h * t.FastStopSpeedInCellCountPerSec;
        SpeedMax = h * t.SpeedInCellCountPerSec;
        MAXReelDuration = t.MAXReelDuration - (CellAddCount + CellCount + t.SpinSymbolOffsetAfterStop) / t.SpeedInCellCountPerSec
            - t.FalldownFrame * Frame;
        Acceleration = SpeedMax / (t.AccelerateFrame * Frame);
    }
}
