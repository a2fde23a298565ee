namespace QuartzHaven.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go forth and back.</summary>
    Yoyo,
}

/// <summary>
/// A value moving from where it is to a target over time. The start value is read through the getter when
/// the delay has passed, so a tween made now and delayed starts from the value at that moment. A tween with
/// a target object dies with it. The setters return the tween, so settings chain.
/// </summary>
public abstract class Tween
{
    private float elapsed;
    private float delayLeft;
    private int loopsDone;
    private bool started;
    private Func<float, float>? curve;

    protected Tween(float duration)
    {
        Duration = Math.Max(0, duration);
    }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of times to play; -1 repeats forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Unscaled tweens keep moving while the game's time scale is 0.</summary>
    public bool IgnoresTimeScale { get; private set; }

    /// <summary>An object whose destruction kills the tween.</summary>
    public EngineObject? Target { get; private set; }

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool IsPlaying => IsActive && started;

    /// <summary>Eased progress of the current loop, 0 to 1.</summary>
    public float Progress { get; private set; }

    public Action? Completed { get; private set; }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0, seconds);
        delayLeft = Delay;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        curve = null;
        return this;
    }

    /// <summary>Eases by a curve of progress (0 to 1 in, eased value out), such as an animation curve's evaluation.</summary>
    public Tween SetEase(Func<float, float> easeCurve)
    {
        curve = easeCurve;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween SetUnscaled(bool ignoreTimeScale = true)
    {
        IgnoresTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween SetTarget(EngineObject? target)
    {
        Target = target;
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        Completed = action;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end first and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            Complete();
            return;
        }
        IsActive = false;
    }

    /// <summary>Jumps to the end value and reports completion (for an endless loop, the end of the current loop).</summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        EnsureStarted();
        var backwards = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        Apply(backwards ? 0 : 1);
        Finish();
    }

    /// <summary>Advances by the frame's time; the runner calls it. Returns false once the tween is over.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive)
            return false;
        if (Target is { IsDestroyed: true })
        {
            IsActive = false;
            return false;
        }
        var dt = IgnoresTimeScale ? unscaledDelta : scaledDelta;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0)
                return true;
            dt = -delayLeft;
            delayLeft = 0;
        }
        EnsureStarted();
        elapsed += dt;
        while (Duration <= 0 || elapsed >= Duration)
        {
            elapsed -= Duration;
            loopsDone++;
            if (Loops >= 0 && loopsDone >= Loops)
            {
                Apply(EndOf(loopsDone - 1));
                Finish();
                return false;
            }
            if (Duration <= 0)
                break;
        }
        var t = Duration <= 0 ? 1 : elapsed / Duration;
        if (LoopType == LoopType.Yoyo && loopsDone % 2 == 1)
            t = 1 - t;
        Apply(t);
        return true;
    }

    private float EndOf(int loop) => LoopType == LoopType.Yoyo && loop % 2 == 1 ? 0 : 1;

    private void EnsureStarted()
    {
        if (started)
            return;
        started = true;
        Begin();
    }

    private void Apply(float linear)
    {
        Progress = curve != null ? curve(linear) : Easing.Evaluate(Ease, linear);
        try
        {
            Set(Progress);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            IsActive = false;
        }
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        try
        {
            Completed?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (which may leave 0..1 for back and elastic).</summary>
    protected abstract void Set(float eased);
}

/// <summary>A tween of any value type, given how to read it, write it and blend two values.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> blend;
    private T from = default!;

    public ValueTween(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> blend)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.blend = blend ?? throw new ArgumentNullException(nameof(blend));
        To = to;
    }

    public T To { get; }

    protected override void Begin() => from = getter();

    protected override void Set(float eased) => setter(blend(from, To, eased));
}
