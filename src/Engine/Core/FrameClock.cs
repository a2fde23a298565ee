namespace QuartzHaven.Engine;

/// <summary>The times of the current frame for one engine.</summary>
public sealed class FrameClock
{
    /// <summary>A frame's scaled time never exceeds this; a long stall does not leap game time.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    public float TimeScale { get; set; } = 1f;

    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Scaled seconds since start.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Unscaled seconds since start, summed frame by frame.</summary>
    public double UnscaledTime { get; internal set; }

    public double RealtimeSinceStartup { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>True while the physics steps run, so that <see cref="Time.DeltaTime"/> reads the step.</summary>
    internal bool InPhysicsStep { get; set; }

    internal double PhysicsAccumulator { get; set; }
}

/// <summary>The running engine's frame times, as scripts and components read them.</summary>
public static class Time
{
    private static FrameClock Clock => Runtime.Current.Time;

    public static float DeltaTime => Clock.InPhysicsStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = Math.Max(0, value);
    }

    public static float MaximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value;
    }

    public static float GameTime => (float)Clock.GameTime;

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    public static int FrameCount => Clock.FrameCount;
}
