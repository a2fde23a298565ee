namespace SlotGameEngine;

/// <summary>
/// How a board's reels move, as a designer states it: distances in cells, times in frames at 60 per second.
/// <see cref="RotateParemeter.Recalculate"/> turns it into pixels and seconds for one board.
/// </summary>
public sealed class RotateTemplateParemeter
{
    public float DampHeightCell = 5f / 34f;
    public float FalldownFrame = 6;
    public float FreezeFrame = 1;
    public float BounceFrame = 20;
    public float SpinSymbolOffsetAfterStop = 2;
    public float ReelStopIntervalFrame = 14;
    public float ReelStopIntervalSpeedupDelayFrame;
    public float FastStopDampHeightCell = 5f / 34f;
    public float FastStopFalldownFrame = 30;
    public float FastStopFreezeFrame = 0.1f;
    public float FastStopBounceFrame = 30;
    public float FastStopSpeedInCellCountPerSec = 16;

    /// <summary>Copied unchanged; the scripts give it its meaning.</summary>
    public float FastStopReelToPreReelDistance;

    /// <summary>Copied unchanged; the scripts give it its meaning.</summary>
    public float FastStopReelToBottomDistance;

    public float SpeedInCellCountPerSec = 16;
    public float AccelerateFrame = 8;

    /// <summary>Seconds.</summary>
    public float MAXReelDuration = 0.5f;
}
