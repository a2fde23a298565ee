/*
 * Holds the running routines and delayed calls and moves them forward when the frame reaches each
 * stage. Start runs a routine to its first yield at once; later steps come from RunFrameStage,
 * RunAfterPhysics or RunEndOfFrame, depending on the flags its last yield set. Stopping only marks
 * a routine, and finished ones leave the list at the end of RunFrameStage, so indexes hold while
 * routines are being stepped.
 */
using System.Collections;

namespace QuartzHaven.Engine;

/// <summary>Steps the routines and delayed calls of one engine, at their places in the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly FrameClock time;
    private readonly List<Routine> routines = new();
    private readonly List<DelayedCall> delayed = new();
    private readonly List<DelayedCall> dueCalls = new();

    internal RoutineScheduler(FrameClock time) => this.time = time;

    public int Count => routines.Count;

    /// <summary>Starts a routine that no component owns; it ends with the engine.</summary>
    public Routine Start(IEnumerator body) => Start(body, null);

    internal Routine Start(IEnumerator body, Component? owner)
    {
        var routine = new Routine(body, owner);
        routines.Add(routine);
        routine.Step(time);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
                r.Stop();
        }
    }

    internal void StopAllOn(SceneObject o)
    {
        foreach (var r in routines)
        {
            if (r.Owner != null && r.Owner.SceneObject == o)
                r.Stop();
        }
    }

    internal void AddDelayed(DelayedCall call) => delayed.Add(call);

    /// <summary>The routine stage of the frame: ordinary routines, then delayed calls that are due.</summary>
    internal void RunFrameStage()
    {
        // The count is fixed first, so routines started during this pass wait for a later one.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            // The lastStepFrame test keeps a routine already stepped this frame, by Start or after
            // physics, from moving again here.
            if (r.IsDone || r.atEndOfFrame || r.afterPhysics || r.lastStepFrame == time.FrameCount)
                continue;
            if (r.Ready(time))
                r.Step(time);
        }
        RunDelayed();
        routines.RemoveAll(static r => r.IsDone);
    }

    internal void RunAfterPhysics()
    {
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.afterPhysics || r.IsDone)
                continue;
            // Cleared before Step, because the body may yield WaitPhysicsStep again and set it
            // anew.
            r.afterPhysics = false;
            r.Step(time);
        }
    }

    internal void RunEndOfFrame()
    {
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.atEndOfFrame || r.IsDone)
                continue;
            r.atEndOfFrame = false;
            r.Step(time);
        }
    }

    private void RunDelayed()
    {
        if (delayed.Count == 0)
            return;
        dueCalls.Clear();
        foreach (var call in delayed)
        {
            // At GameTime 5, calls set for 4.9 and 5 are due and 5.1 stays; cancelled ones are
            // taken too, only to be removed.
            if (call.Cancelled || call.At <= time.GameTime)
                dueCalls.Add(call);
        }
        if (dueCalls.Count == 0)
            return;
        // Due calls leave the list before their actions run, so an action may add calls; those
        // wait for a later pass.
        foreach (var call in dueCalls)
            delayed.Remove(call);
        foreach (var call in dueCalls)
        {
            // Checked again because an earlier action in this batch may have cancelled the call or
            // destroyed its owner.
            if (call.Cancelled || call.Owner.IsDestroyed)
                continue;
            call.Owner.ForgetDelayed(call);
            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        dueCalls.Clear();
    }
}
