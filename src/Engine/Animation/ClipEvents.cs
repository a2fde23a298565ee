using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace QuartzHaven.Engine;

/// <summary>
/// Finds the events a step of playback passes and calls them on the components of the animated object.
/// Times are those of the playing state, which run on past the clip's end; each pass over an event's time
/// fires it once, in every loop and in both directions of a ping-pong.
/// </summary>
internal static class ClipEvents
{
    // A pure function of the type and the method name, shared by every engine in the process.
    private static readonly ConcurrentDictionary<(Type Type, string Method), MethodInfo?> methods = new();

    private const int MaxLapsPerStep = 1000;

    /// <summary>Fires the events between <paramref name="from"/> and <paramref name="to"/>; <paramref name="fromStart"/> includes an event at <paramref name="from"/> itself.</summary>
    public static void Fire(AnimationClip clip, ClipWrapMode mode, float from, float to, bool fromStart, SceneObject receiver)
    {
        var events = clip.Events;
        if (events.Count == 0 || from == to && !fromStart)
            return;
        if (to < from)
        {
            (from, to) = (to, from);
            fromStart = false;
        }
        var length = clip.Length;
        if (length <= 0 || mode is not (ClipWrapMode.Loop or ClipWrapMode.PingPong))
        {
            FireSpan(clip, from, Math.Min(to, Math.Max(length, 0)), fromStart, receiver);
            return;
        }
        var period = mode == ClipWrapMode.Loop ? length : 2 * length;
        var first = (long)Math.Floor(from / period);
        var last = (long)Math.Floor(to / period);
        // A clip of next to no length passes countless laps in one frame; only the latest ones fire, so
        // the frame ends and each event still fires in every lap a viewer could tell apart.
        if ((double)last - first >= MaxLapsPerStep)
            first = last - (MaxLapsPerStep - 1);
        for (var lap = 0L; lap <= last - first && !receiver.IsDestroyed; lap++)
        {
            var start = (float)((first + lap) * (double)period);
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Time < 0 || e.Time > length)
                    continue;
                if (Passes(start + e.Time, from, to, fromStart))
                    Call(clip, e, receiver);
                // On the way back of a ping-pong; the turning points are met once, on the way out.
                if (mode == ClipWrapMode.PingPong && e.Time > 0 && e.Time < length && Passes(start + period - e.Time, from, to, fromStart))
                    Call(clip, e, receiver);
            }
        }
    }

    private static bool Passes(float at, float from, float to, bool fromStart) => (at > from || fromStart && at >= from) && at <= to;

    private static void FireSpan(AnimationClip clip, float from, float to, bool fromStart, SceneObject receiver)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count && !receiver.IsDestroyed; i++)
        {
            if (Passes(events[i].Time, from, to, fromStart))
                Call(clip, events[i], receiver);
        }
    }

    private static void Call(AnimationClip clip, ClipEvent e, SceneObject receiver)
    {
        if (string.IsNullOrEmpty(e.Function))
            return;
        var called = false;
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
                continue;
            var method = methods.GetOrAdd((component.GetType(), e.Function), static key => FindMethod(key.Type, key.Method));
            if (method == null)
                continue;
            called = true;
            try
            {
                var ps = method.GetParameters();
                method.Invoke(component, ps.Length == 0 ? null : [Convert(e.Argument, ps[0].ParameterType)]);
            }
            catch (TargetInvocationException ex)
            {
                Log.Exception(ex.InnerException ?? ex);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidCastException or FormatException or OverflowException)
            {
                Log.Error($"animation event {e.Function} of clip \"{clip.Name}\" on \"{receiver.Name}\": the argument does not fit ({ex.Message})");
            }
        }
        if (!called)
            Log.Error($"animation event {e.Function} of clip \"{clip.Name}\": no component on \"{receiver.Name}\" has a method {e.Function} with at most one parameter");
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? withArgument = null;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name || m.IsGenericMethodDefinition)
                continue;
            var count = m.GetParameters().Length;
            if (count == 0)
                return m;
            if (count == 1)
                withArgument ??= m;
        }
        return withArgument;
    }

    private static object? Convert(object? value, Type to)
    {
        if (value == null)
            return to.IsValueType ? Activator.CreateInstance(to) : null;
        return to.IsInstanceOfType(value) ? value : System.Convert.ChangeType(value, to, CultureInfo.InvariantCulture);
    }
}
