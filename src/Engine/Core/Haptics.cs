namespace QuartzHaven.Engine;

/// <summary>The device's vibrator. The platform layer installs the real one; until then each call is counted.</summary>
public static class Haptics
{
    private sealed class State
    {
        public Action<long>? Vibrator;
        public int Count;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    /// <summary>How many vibrations were asked for since start.</summary>
    public static int Count => state.Value.Count;

    public static void SetVibrator(Action<long>? vibrator) => state.Value.Vibrator = vibrator;

    /// <summary>One vibration of the device's default length.</summary>
    public static void Vibrate() => Vibrate(-1);

    /// <summary>A vibration of <paramref name="milliseconds"/>; -1 is the device's default length.</summary>
    public static void Vibrate(long milliseconds)
    {
        var s = state.Value;
        s.Count++;
        s.Vibrator?.Invoke(milliseconds);
    }
}
