namespace QuartzHaven.Engine;

/// <summary>
/// A way from a state to another: taken when every condition holds and, with an exit time, once the state's
/// normalised time has reached it (on a looping state with an exit time below 1, each time a loop passes it).
/// The two states blend linearly over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition : IContentLoaded
{
    public string Destination = "";
    public bool HasExitTime;
    public float ExitTime = 1;
    public float Duration;

    /// <summary>Where the destination starts, as a normalised time.</summary>
    public float Offset;

    public List<AnimatorCondition> Conditions = new();

    void IContentLoaded.OnContentLoaded()
    {
        Conditions ??= new();
        Conditions.RemoveAll(static c => c == null);
    }
}

public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed class AnimatorCondition
{
    public string Parameter = "";
    public AnimatorConditionMode Mode = AnimatorConditionMode.If;
    public float Threshold;
}
