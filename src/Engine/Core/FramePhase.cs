namespace QuartzHaven.Engine;

/// <summary>
/// The places in a frame where engine systems run. One frame, one order: queued main-thread work, input,
/// start hooks, physics steps, update, routines and delayed calls, animation, late update, layout, draw,
/// end-of-frame routines, deferred destruction.
/// </summary>
public enum FramePhase
{
    Input,
    Physics,
    Animation,
    Layout,
    Draw,
}
