namespace QuartzHaven.Engine;

/// <summary>The device's vibrator. The desktop has none, so each call is only counted.</summary>
public static class Haptics
{
    private sealed class State
    {
        public int Count;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    /// <summary>How many vibrations were asked for since start.</summary>
    public static int Count => state.Value.Count;

    /// <summary>One vibration of the device's default length.</summary>
    public static void Vibrate() => Vibrate(-1);

    /// <summary>A vibration of <paramref name="milliseconds"/>; -1 is the device's default length.</summary>
    public static void Vibrate(long milliseconds) => state.Value.Count++;
}
