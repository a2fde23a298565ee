/*
 * Runs an iterator in steps, turning each yielded value into a condition for its next resumption.
 * Step advances the top of a stack of iterators until one yields a wait, and records it in wakeAt,
 * waitingFor or one of the two stage flags. RoutineScheduler acts on those: it asks Ready in the
 * frame stage and clears each flag at the stage it names. DelayedCall is the plain record of an
 * action due at a game time.
 */
using System.Collections;

namespace QuartzHaven.Engine;

/// <summary>
/// A frame-stepped routine: an iterator resumed once per frame. It may yield null (next frame), a wait
/// (<see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitEndOfFrame"/>), anything
/// <see cref="IWaitable"/> (including another routine), or a nested iterator, which runs to its end first.
/// </summary>
public sealed class Routine : IWaitable
{
    private readonly Stack<IEnumerator> stack = new();
    internal double wakeAt = double.NegativeInfinity;
    internal bool wakeOnRealTime;
    internal IWaitable? waitingFor;
    internal int lastStepFrame = -1;
    internal bool atEndOfFrame;
    internal bool afterPhysics;

    internal Routine(IEnumerator body, Component? owner)
    {
        stack.Push(body);
        Owner = owner;
    }

    public Component? Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>
    /// Only marks the routine: a body that stops itself still runs on to its next yield. A routine
    /// waiting on this one sees it as done.
    /// </summary>
    public void Stop() => IsDone = true;

    internal bool Ready(FrameClock time)
    {
        if (waitingFor != null)
        {
            if (!waitingFor.IsDone)
                return false;
            waitingFor = null;
        }
        // With no timed wait, wakeAt is negative infinity and either clock passes.
        var now = wakeOnRealTime ? time.UnscaledTime : time.GameTime;
        return now >= wakeAt;
    }

    /// <summary>Runs until the routine yields or ends. A throwing routine is logged and ends.</summary>
    internal void Step(FrameClock time)
    {
        if (IsDone)
            return;
        lastStepFrame = time.FrameCount;
        wakeAt = double.NegativeInfinity;
        try
        {
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    // A finished nested iterator hands back to the one that yielded it, within the
                    // same step.
                    stack.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        return;
                    case IEnumerator nested:
                        stack.Push(nested);
                        continue;
                    case WaitSeconds w:
                        wakeOnRealTime = false;
                        // At GameTime 10 a wait of 0.5 gives 10.5, and the first later frame stage
                        // at or past that resumes the body.
                        wakeAt = time.GameTime + w.Seconds;
                        return;
                    case WaitRealSeconds w:
                        wakeOnRealTime = true;
                        wakeAt = time.UnscaledTime + w.Seconds;
                        return;
                    case WaitEndOfFrame:
                        atEndOfFrame = true;
                        return;
                    case WaitPhysicsStep:
                        afterPhysics = true;
                        return;
                    case IWaitable waitable:
                        // A wait that is already done costs no frame; the loop resumes the body at
                        // once.
                        if (waitable.IsDone)
                            continue;
                        waitingFor = waitable;
                        return;
                    default:
                        return;
                }
            }
            IsDone = true;
        }
        catch (Exception e)
        {
            IsDone = true;
            Log.Exception(e);
        }
    }
}

internal sealed class DelayedCall(Component owner, Action action, double at)
{
    public Component Owner { get; } = owner;
    public Action Action { get; } = action;
    public double At { get; } = at;
    public bool Cancelled { get; set; }
}
