namespace QuartzHaven.Engine;

/// <summary>
/// Plays clips by name on its object and the objects below it, in the animation phase of each frame, on
/// scaled time or, with <see cref="useUnscaledTime"/>, on real time. Clips are registered under names;
/// the default clip plays by itself when the player is enabled with <see cref="playAutomatically"/>.
/// </summary>
public sealed class ClipPlayer : Component, IAnimationDriver
{
    private readonly List<ClipState> states = new();
    private AnimationTargets? targets;

    /// <summary>The default clip.</summary>
    public AnimationClip? clip;

    /// <summary>The clips registered when the player is created, each under its own name.</summary>
    [Serialized]
    private List<AnimationClip?> clips = new();

    public bool playAutomatically = true;

    /// <summary>The mode of states that set none; <see cref="ClipWrapMode.Default"/> takes each clip's own.</summary>
    public ClipWrapMode wrapMode;

    public bool useUnscaledTime;

    int IAnimationDriver.DriverSlot { get; set; } = -1;

    /// <summary>Whether any clip plays.</summary>
    public bool isPlaying
    {
        get
        {
            foreach (var s in states)
            {
                if (s.enabled)
                    return true;
            }
            return false;
        }
    }

    public ClipState? this[string name] => GetState(name);

    public IReadOnlyList<ClipState> States => states;

    public ClipState? GetState(string name)
    {
        foreach (var s in states)
        {
            if (s.name == name)
                return s;
        }
        return null;
    }

    public AnimationClip? GetClip(string name) => GetState(name)?.clip;

    /// <summary>Registers a clip under a name, replacing a clip registered under it before.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(newName);
        var index = states.FindIndex(s => s.name == newName);
        var state = new ClipState(newName, clip);
        if (index >= 0)
            states[index] = state;
        else
            states.Add(state);
    }

    public void RemoveClip(string name) => states.RemoveAll(s => s.name == name);

    public void RemoveClip(AnimationClip clip) => states.RemoveAll(s => s.clip == clip);

    /// <summary>Plays the default clip, registering it first when it was set after the player was created.</summary>
    public bool Play()
    {
        if (clip == null)
            return false;
        if (GetState(StateNameOf(clip))?.clip != clip)
            AddClip(clip, StateNameOf(clip));
        return Play(StateNameOf(clip));
    }

    /// <summary>Plays the named clip from its start (or on, if it already plays) and stops every other one.</summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state == null)
        {
            Log.Warning($"clip player on \"{Name}\": no clip named \"{name}\"");
            return false;
        }
        foreach (var s in states)
        {
            if (s != state)
                StopState(s);
        }
        if (!state.enabled)
            state.Rewind();
        state.enabled = true;
        state.weight = 1;
        state.FadeTarget = -1;
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="fadeLength"/> seconds and the others out, stopping them when faded.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = GetState(name);
        if (state == null)
        {
            Log.Warning($"clip player on \"{Name}\": no clip named \"{name}\"");
            return;
        }
        if (fadeLength <= 0)
        {
            Play(name);
            return;
        }
        foreach (var s in states)
        {
            if (s == state || !s.enabled)
                continue;
            s.FadeTarget = 0;
            s.FadeRate = 1 / fadeLength;
        }
        if (!state.enabled)
        {
            state.Rewind();
            state.weight = 0;
            state.enabled = true;
        }
        state.FadeTarget = 1;
        state.FadeRate = 1 / fadeLength;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        foreach (var s in states)
            StopState(s);
    }

    public void Stop(string name)
    {
        var state = GetState(name);
        if (state != null)
            StopState(state);
    }

    public bool IsPlaying(string name) => GetState(name)?.enabled ?? false;

    public void Rewind()
    {
        foreach (var s in states)
            s.Rewind();
    }

    public void Rewind(string name) => GetState(name)?.Rewind();

    /// <summary>Shows the playing clips at their current times now, without advancing them or firing events.</summary>
    public void Sample()
    {
        var t = Targets();
        t.BeginPose();
        SampleStates(t);
        t.ApplyPose();
    }

    /// <summary>Binds the clips again, after objects below the player were added, renamed or removed.</summary>
    public void Rebind()
    {
        targets?.Rebind();
        foreach (var s in states)
            s.ForgetBinding();
    }

    protected override void OnCreate()
    {
        // Content may give the list as null.
        clips ??= new();
        foreach (var c in clips)
        {
            if (c != null && GetState(StateNameOf(c)) == null)
                AddClip(c, StateNameOf(c));
        }
        if (clip != null && GetState(StateNameOf(clip)) == null)
            AddClip(clip, StateNameOf(clip));
    }

    protected override void OnEnable()
    {
        AnimationSystem.Current.Add(this);
        if (playAutomatically && clip != null)
            Play();
    }

    protected override void OnDisable()
    {
        AnimationSystem.Current.Remove(this);
        Stop();
    }

    void IAnimationDriver.Advance(float scaledDelta, float unscaledDelta)
    {
        if (!isPlaying)
            return;
        var delta = useUnscaledTime ? unscaledDelta : scaledDelta;
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled)
                continue;
            s.PreviousTime = s.time;
            s.time += delta * s.speed;
            if (s.FadeTarget >= 0)
                Fade(s, delta);
        }
        var t = Targets();
        t.BeginPose();
        SampleStates(t);
        t.ApplyPose();
        // Events run after the pose is shown, and may play, stop or destroy anything.
        for (var i = 0; i < states.Count && !IsDestroyed; i++)
        {
            var s = states[i];
            if (!s.enabled)
                continue;
            var mode = ModeOf(s);
            var fromStart = s.FromStart;
            s.FromStart = false;
            ClipEvents.Fire(s.clip, mode, s.PreviousTime, s.time, fromStart, SceneObject);
            if (mode == ClipWrapMode.Once && s.enabled && (s.speed >= 0 ? s.time >= s.length : s.time <= 0))
                s.enabled = false;
            if (s.FadeTarget == 0 && s.weight <= 0)
                StopState(s);
        }
    }

    private void SampleStates(AnimationTargets t)
    {
        t.BeginGroup();
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.enabled)
                t.Sample(s.Binding(t), ClipTime.Wrap(s.time, s.length, ModeOf(s)), s.weight);
        }
        t.EndGroup(1);
    }

    private static void Fade(ClipState s, float delta)
    {
        var step = Math.Abs(delta) * s.FadeRate;
        s.weight = s.weight < s.FadeTarget ? Math.Min(s.FadeTarget, s.weight + step) : Math.Max(s.FadeTarget, s.weight - step);
        if (s.weight == s.FadeTarget && s.FadeTarget > 0)
            s.FadeTarget = -1;
    }

    private ClipWrapMode ModeOf(ClipState s) =>
        s.wrapMode != ClipWrapMode.Default ? s.wrapMode : wrapMode != ClipWrapMode.Default ? wrapMode : s.clip.WrapMode == ClipWrapMode.Default ? ClipWrapMode.Once : s.clip.WrapMode;

    private static void StopState(ClipState s)
    {
        s.enabled = false;
        s.time = 0;
        s.weight = 1;
        s.FadeTarget = -1;
    }

    private static string StateNameOf(AnimationClip clip) => clip.Name;

    private AnimationTargets Targets() => targets ??= new AnimationTargets(SceneObject);
}
