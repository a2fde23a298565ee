using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// Makes tweens and runs them in the animation phase of the running engine. A new tween starts moving on
/// the next animation phase.
/// </summary>
public sealed class Tweens
{
    private static readonly EngineSlot<Tweens> slot = new(() => new Tweens());
    private readonly List<Tween> running = new();
    private Runtime? runtime;

    private Tweens()
    {
    }

    public static Tweens Of(Runtime runtime)
    {
        var tweens = slot.Of(runtime);
        if (tweens.runtime == null)
        {
            tweens.runtime = runtime;
            runtime.AddSystem(FramePhase.Animation, tweens.Run);
        }
        return tweens;
    }

    public static Tweens Current => Of(Runtime.Current);

    public int RunningCount => running.Count;

    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Current.Add(new ValueTween<float>(getter, setter, to, duration, static (a, b, t) => a + (b - a) * t));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Current.Add(new ValueTween<Vector2>(getter, setter, to, duration, static (a, b, t) => a + (b - a) * t));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Current.Add(new ValueTween<Vector3>(getter, setter, to, duration, static (a, b, t) => a + (b - a) * t));

    // Colours blend without clamping, so overshooting eases overshoot as for other values.
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Current.Add(new ValueTween<Color>(getter, setter, to, duration,
            static (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t)));

    /// <summary>A text typed over from the left by <paramref name="to"/> (see <see cref="TextTween"/>).</summary>
    public static Tween To(Func<string> getter, Action<string> setter, string to, float duration) =>
        Current.Add(new TextTween(getter, setter, to, duration));

    public Tween Add(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        running.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Target == target && running[i].IsActive)
            {
                running[i].Kill(complete);
                n++;
            }
        }
        return n;
    }

    private void Run()
    {
        var time = runtime!.Time;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        var kept = 0;
        // Tweens added by completion callbacks land past the end and are kept for the next frame.
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (tween.Advance(scaled, unscaled))
                running[kept++] = tween;
        }
        running.RemoveRange(kept, running.Count - kept);
    }
}
