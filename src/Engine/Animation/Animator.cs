using System.IO.Hashing;
using System.Text;

namespace QuartzHaven.Engine;

/// <summary>
/// Runs the state machines of a controller on its object and the objects below it, in the animation phase
/// of each frame (scaled time, or real time with <see cref="useUnscaledTime"/>), or by <see cref="Update"/>.
/// With <see cref="speed"/> 0 nothing moves by itself, and <see cref="Play(string, int, float)"/> at a
/// normalised time shows the animation at that point, so a caller can scrub it.
/// </summary>
public sealed partial class Animator : Component, IAnimationDriver
{
    [Serialized]
    private AnimatorController? controller;

    private AnimationTargets? targets;
    private AnimatorPlan? plan;
    private AnimatorLayerPlayback[] layers = [];
    private float[] parameters = [];

    /// <summary>Multiplies the time of every layer.</summary>
    public float speed = 1;

    public bool useUnscaledTime;

    int IAnimationDriver.DriverSlot { get; set; } = -1;

    /// <summary>The controller; null animates nothing. A new one starts every layer in its entry state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (controller == value)
                return;
            controller = value;
            plan = null;
            layers = [];
            parameters = [];
            targets?.Rebind();
            EnsurePlan();
        }
    }

    public int layerCount => EnsurePlan() ? layers.Length : 0;

    /// <summary>The hash by which states are known; the same name always gives the same number.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var max = Encoding.UTF8.GetMaxByteCount(name.Length);
        var buffer = max <= 512 ? stackalloc byte[max] : new byte[max];
        var n = Encoding.UTF8.GetBytes(name, buffer);
        return unchecked((int)Crc32.HashToUInt32(buffer[..n]));
    }

    /// <summary>Plays a state from a normalised time; the default keeps the time of a state that already plays, else starts it at 0. Layer -1 is the first layer that has the state.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>Blends from the playing state to another over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Locate(StringToHash(stateName), layer, stateName, out var playback, out var state))
            return;
        playback.FadeTo(state, StartTime(playback, state, normalizedTime), duration);
        ShowPose();
    }

    public bool HasState(int layer, int stateID) =>
        EnsurePlan() && layer >= 0 && layer < layers.Length && layers[layer].Plan.Find(stateID) >= 0;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        EnsurePlan() && layerIndex >= 0 && layerIndex < layers.Length ? layers[layerIndex].Info(parameters) : default;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (EnsurePlan() && layerIndex >= 0 && layerIndex < layers.Length)
            layers[layerIndex].Weight = Math.Clamp(weight, 0, 1);
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and shows the result.</summary>
    public void Update(float deltaTime)
    {
        if (!EnsurePlan())
            return;
        var delta = deltaTime * speed;
        for (var i = 0; i < layers.Length; i++)
            layers[i].Advance(delta, parameters);
        ShowPose();
        // Events run after the pose is shown, and may change the animator or destroy its object.
        for (var i = 0; i < layers.Length && !IsDestroyed; i++)
            layers[i].FireEvents(SceneObject);
    }

    /// <summary>Binds the clips again, after objects below the animator were added, renamed or removed.</summary>
    public void Rebind()
    {
        targets?.Rebind();
        if (plan == null)
            return;
        foreach (var layer in plan.Layers)
        {
            foreach (var state in layer.States)
                state.Binding = null;
        }
    }

    void IAnimationDriver.Advance(float scaledDelta, float unscaledDelta) => Update(useUnscaledTime ? unscaledDelta : scaledDelta);

    protected override void OnEnable()
    {
        AnimationSystem.Current.Add(this);
        EnsurePlan();
    }

    // A shown-again object starts over, as a fresh one would; the layers go back to their entry states when
    // the animator is switched off, not when it comes back. The components of an object are enabled in
    // their order on it, so a neighbour's enable hook may play a state before or after this one's: played
    // while the animator is off, the state then holds whichever runs first.
    protected override void OnDisable()
    {
        AnimationSystem.Current.Remove(this);
        StartLayers();
    }

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!Locate(hash, layer, name, out var playback, out var state))
            return;
        playback.Start(state, StartTime(playback, state, normalizedTime));
        ShowPose();
    }

    private static float StartTime(AnimatorLayerPlayback playback, int state, float normalizedTime)
    {
        if (float.IsNegativeInfinity(normalizedTime))
            return playback.Current == state ? playback.Time : 0;
        return normalizedTime * playback.Plan.States[state].Length;
    }

    private bool Locate(int hash, int layer, string? name, out AnimatorLayerPlayback playback, out int state)
    {
        playback = null!;
        state = -1;
        if (!EnsurePlan())
            return false;
        if (layer < 0)
        {
            for (var i = 0; i < layers.Length && state < 0; i++)
            {
                state = layers[i].Plan.Find(hash);
                playback = layers[i];
            }
        }
        else if (layer < layers.Length)
        {
            playback = layers[layer];
            state = playback.Plan.Find(hash);
        }
        if (state >= 0)
            return true;
        var what = name != null ? $"\"{name}\"" : $"of hash {hash}";
        Log.Warning(layer < 0 ? $"animator on \"{Name}\": no layer has a state {what}" : $"animator on \"{Name}\": layer {layer} has no state {what}");
        return false;
    }

    private void ShowPose()
    {
        if (targets == null || layers.Length == 0)
            return;
        targets.BeginPose();
        for (var i = 0; i < layers.Length; i++)
            layers[i].Sample(targets);
        targets.ApplyPose();
    }

    private bool EnsurePlan()
    {
        if (plan != null)
            return true;
        if (controller == null || SceneObject == null)
            return false;
        targets ??= new AnimationTargets(SceneObject);
        plan = new AnimatorPlan(controller, targets, Name);
        parameters = new float[plan.Parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
            parameters[i] = plan.Parameters[i].DefaultValue;
        layers = new AnimatorLayerPlayback[plan.Layers.Length];
        for (var i = 0; i < layers.Length; i++)
            layers[i] = new AnimatorLayerPlayback(plan.Layers[i]);
        StartLayers();
        return true;
    }

    private void StartLayers()
    {
        foreach (var layer in layers)
        {
            if (layer.Plan.States.Length > 0)
                layer.Start(layer.Plan.Entry, 0);
        }
    }
}
