/*
 * Steps one layer through its states and blends what they show. Advance moves the current state's
 * time, notes the span it played for events, then either carries a running fade on or looks for a
 * transition to take; Sample applies the result to the targets, and FireEvents reports the noted
 * span. Times are in seconds and run on past a clip's end; they are wrapped when a clip is
 * sampled. The parameters array is indexed as in the plan and written to as well, since a taken
 * transition clears its triggers there.
 */
namespace QuartzHaven.Engine;

/// <summary>
/// The playback of one layer of an animator: the current state and its time, and while a transition runs,
/// the state it came from and how far the blend has gone.
/// </summary>
internal sealed class AnimatorLayerPlayback(AnimatorPlan.LayerPlan plan)
{
    /// <summary>
    /// The state being faded out, or -1 while no fade runs; fadeDuration is above 0 whenever this
    /// is set.
    /// </summary>
    private int previous = -1;
    private float previousTime;
    private float fadeElapsed;
    private float fadeDuration;
    /// <summary>
    /// Set by Start and FadeTo and used up by the next Advance, so an event exactly at the starting
    /// time fires in the first step and not again.
    /// </summary>
    private bool fromStart;
    /// <summary>
    /// Kept apart from Current, which a transition at the end of Advance may change before the
    /// events fire.
    /// </summary>
    private int eventState = -1;
    private float eventFrom;
    private float eventTo;
    private bool eventFromStart;

    public AnimatorPlan.LayerPlan Plan { get; } = plan;

    public float Weight = plan.Source.Weight;

    public int Current { get; private set; } = -1;

    /// <summary>Seconds of the current state; the state's speed already applied.</summary>
    public float Time { get; private set; }

    public void Start(int state, float time)
    {
        Current = state;
        Time = time;
        previous = -1;
        fromStart = true;
    }

    /// <summary>
    /// With no duration or no state to leave, this is a plain start. A fade begun during another
    /// one fades from the current state and drops the older one.
    /// </summary>
    public void FadeTo(int state, float time, float duration)
    {
        if (duration <= 0 || Current < 0)
        {
            Start(state, time);
            return;
        }
        previous = Current;
        previousTime = Time;
        Current = state;
        Time = time;
        fadeElapsed = 0;
        fadeDuration = duration;
        fromStart = true;
    }

    public float SpeedOf(int state, float[] parameters)
    {
        var s = Plan.States[state];
        return s.Source.Speed * (s.SpeedParameter >= 0 ? parameters[s.SpeedParameter] : 1);
    }

    public void Advance(float delta, float[] parameters)
    {
        if (Current < 0)
            return;
        var state = Plan.States[Current];
        eventState = Current;
        eventFrom = Time;
        eventFromStart = fromStart;
        fromStart = false;
        var before = Time / state.Length;
        Time += delta * SpeedOf(Current, parameters);
        eventTo = Time;
        // No transition is tested while a fade runs, not even in the step that ends it.
        if (previous >= 0)
        {
            previousTime += delta * SpeedOf(previous, parameters);
            // The absolute value lets a fade finish when time steps backwards too.
            fadeElapsed += Math.Abs(delta);
            if (fadeElapsed >= fadeDuration)
                previous = -1;
            return;
        }
        TakeTransition(state, before, Time / state.Length, parameters);
    }

    private void TakeTransition(AnimatorPlan.StatePlan state, float before, float now, float[] parameters)
    {
        foreach (var t in state.Transitions)
        {
            if (t.Source.HasExitTime)
            {
                var exit = t.Source.ExitTime;
                // A loop must cross the exit time within this step: with exit 0.75, going from 1.7
                // to 1.8 gives floors 0 and 1 and counts, going from 1.8 to 1.9 gives 1 and 1 and
                // does not. Otherwise the test stays true once reached, so conditions may come to
                // hold later.
                var reached = state.Source.Loop && exit < 1
                    ? Math.Floor(before - exit) < Math.Floor(now - exit)
                    : now >= exit;
                if (!reached)
                    continue;
            }
            var holds = true;
            foreach (var c in t.Conditions)
            {
                if (!c.Holds(parameters))
                {
                    holds = false;
                    break;
                }
            }
            if (!holds)
                continue;
            // Triggers are cleared once the whole transition holds; a failed test leaves them set.
            foreach (var c in t.Conditions)
            {
                if (c.IsTrigger)
                    parameters[c.Parameter] = 0;
            }
            var destination = Plan.States[t.Destination];
            FadeTo(t.Destination, t.Source.Offset * destination.Length, t.Source.Duration);
            return;
        }
    }

    public void Sample(AnimationTargets targets)
    {
        if (Current < 0 || Weight <= 0)
            return;
        targets.BeginGroup();
        if (previous >= 0)
        {
            // At 0.05 s of a 0.2 s fade the blend is 0.25: the old state weighs 0.75, the new one
            // 0.25.
            var blend = Math.Clamp(fadeElapsed / fadeDuration, 0, 1);
            SampleState(targets, previous, previousTime, 1 - blend);
            SampleState(targets, Current, Time, blend);
        }
        else
        {
            SampleState(targets, Current, Time, 1);
        }
        targets.EndGroup(Weight);
    }

    private void SampleState(AnimationTargets targets, int index, float time, float weight)
    {
        var state = Plan.States[index];
        if (state.Source.Clip is not { } clip)
            return;
        // The binding is cached in the plan and made again when the clip's version has changed.
        if (state.Binding == null || state.Binding.Version != clip.Version)
            state.Binding = targets.Bind(clip);
        targets.Sample(state.Binding, ClipTime.Wrap(time, clip.Length, state.Mode), weight);
    }

    /// <summary>Fires the events the last step of the then current state passed.</summary>
    public void FireEvents(SceneObject receiver)
    {
        if (eventState < 0)
            return;
        var state = Plan.States[eventState];
        // Cleared before the calls, so a span fires once however often this runs between steps.
        eventState = -1;
        if (state.Source.Clip is { } clip)
            ClipEvents.Fire(clip, state.Mode, eventFrom, eventTo, eventFromStart, receiver);
    }

    public AnimatorStateInfo Info(float[] parameters)
    {
        if (Current < 0)
            return default;
        var s = Plan.States[Current];
        return new AnimatorStateInfo(s.ShortHash, s.FullHash, Time / s.Length, s.Length, SpeedOf(Current, parameters), s.Source.Loop);
    }
}
