namespace QuartzHaven.Engine;

/// <summary>One state machine of a controller. Layers are laid over each other in order, each at its weight.</summary>
public sealed class AnimatorLayer : IContentLoaded
{
    public string Name = "";
    public float Weight = 1;

    /// <summary>The state a layer starts in; empty for its first state.</summary>
    public string EntryState = "";

    public List<AnimatorState> States = new();

    void IContentLoaded.OnContentLoaded()
    {
        States ??= new();
        States.RemoveAll(static s => s == null);
    }
}

/// <summary>A clip played at a speed, optionally multiplied by a float parameter, with the ways out of it.</summary>
public sealed class AnimatorState : IContentLoaded
{
    public string Name = "";
    public AnimationClip? Clip;
    public float Speed = 1;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>; empty for none.</summary>
    public string SpeedParameter = "";

    /// <summary>Whether the clip repeats; otherwise its last frame holds while the state's time runs on.</summary>
    public bool Loop;

    public List<AnimatorTransition> Transitions = new();

    void IContentLoaded.OnContentLoaded()
    {
        Transitions ??= new();
        Transitions.RemoveAll(static t => t == null);
    }
}
