namespace QuartzHaven.Engine;

/// <summary>Something a routine can wait for: it resumes on the first frame that finds it done.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>Resumes once this much game (scaled) time has passed.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes once this much real time has passed, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes at the end of this frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes after the physics steps of the next frame that has any.</summary>
public sealed class WaitPhysicsStep
{
    public static readonly WaitPhysicsStep Instance = new();
}
