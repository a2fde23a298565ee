namespace QuartzHaven.Engine;

/// <summary>
/// The playback of one clip in a clip player: its time (running on past the clip's end while it loops),
/// speed, weight and wrap mode, and whether it plays.
/// </summary>
public sealed class ClipState
{
    private ClipBinding? binding;

    internal ClipState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    public float time { get; set; }

    public float speed { get; set; } = 1;

    public float weight { get; set; } = 1;

    /// <summary>The state's own mode; <see cref="ClipWrapMode.Default"/> takes the player's, then the clip's.</summary>
    public ClipWrapMode wrapMode { get; set; }

    /// <summary>Whether the state plays; the clip player advances and samples only enabled states.</summary>
    public bool enabled { get; set; }

    public float length => clip.Length;

    /// <summary>The time as a fraction of the length; 1.5 is half way through the second loop.</summary>
    public float normalizedTime
    {
        get => clip.Length > 0 ? time / clip.Length : 0;
        set => time = value * clip.Length;
    }

    /// <summary>The next step also fires events at the time it starts from.</summary>
    internal bool FromStart;

    internal float PreviousTime;

    internal float FadeTarget = -1;
    internal float FadeRate;

    internal ClipBinding Binding(AnimationTargets targets)
    {
        if (binding == null || binding.Version != clip.Version)
            binding = targets.Bind(clip);
        return binding;
    }

    internal void ForgetBinding() => binding = null;

    internal void Rewind()
    {
        time = speed < 0 ? clip.Length : 0;
        FromStart = true;
    }
}
