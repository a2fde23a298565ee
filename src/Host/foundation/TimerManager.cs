namespace Vorn;

/// <summary>A small countdown for the scripts: fires its callback once per interval of ticked time.</summary>
public class TimerManager
{
    public delegate void Callback();

    private float _remain;
    private float _interval;
    private readonly bool _repeat;
    private readonly Callback? _callback;

    public TimerManager(float interval, bool repeat, Callback? callback)
    {
        _remain = _interval = interval;
        _repeat = repeat;
        _callback = callback;
    }

    /// <summary>Counts down; a single large step fires at most once and its overshoot is dropped.</summary>
    public void Tick(float deltaTime)
    {
        if (_remain <= 0)
            return;
        _remain -= deltaTime;
        if (_remain > 0)
            return;
        _remain = _repeat ? _interval : 0;
        _callback?.Invoke();
    }

    public void Reset() => _remain = _interval;

    public void SetInterval(float interval) => _interval = interval;
}
