/*
 * Turns a clip's curves into channels on shared properties, then mixes sampled values into those
 * properties and writes them to their targets. The caller binds clips first, then for each pose
 * calls BeginPose, one or more rounds of BeginGroup, Sample and EndGroup, and finally ApplyPose.
 * The pose and group counters only grow; each property compares them with the numbers it last saw,
 * so nothing has to be reset between frames.
 */
namespace QuartzHaven.Engine;

/// <summary>
/// The members that the clips of one animated root drive, and the clips bound to it. A clip is bound once
/// and the binding kept until the clip changes or <see cref="Rebind"/> is called. A pose is begun, built
/// from groups of clips sampled at weights, each group laid over the last at its own weight, and applied,
/// without allocating.
/// </summary>
internal sealed class AnimationTargets(SceneObject root)
{
    private readonly List<AnimatedProperty> properties = new();
    private readonly Dictionary<(EngineObject Target, PropertyAccess Access), AnimatedProperty> byTarget = new();
    private readonly Dictionary<AnimationClip, ClipBinding> bindings = new();
    private readonly List<AnimatedProperty> inGroup = new();
    private int pose;
    private int group;

    public ClipBinding Bind(AnimationClip clip)
    {
        // A curve that fails to bind is left out of the cached binding, so its warning is not
        // logged again until the clip's version moves or Rebind is called.
        if (bindings.TryGetValue(clip, out var binding) && binding.Version == clip.Version)
            return binding;
        binding = Resolve(clip);
        bindings[clip] = binding;
        return binding;
    }

    /// <summary>Forgets every binding, for a tree whose objects have changed.</summary>
    public void Rebind()
    {
        // Dropping the properties too makes the next bind read their defaults afresh. Bindings
        // handed out earlier still point at the dropped properties, which ApplyPose no longer
        // visits, so holders must bind again.
        bindings.Clear();
        inGroup.Clear();
        properties.Clear();
        byTarget.Clear();
    }

    public void BeginPose() => pose++;

    public void BeginGroup()
    {
        group++;
        inGroup.Clear();
    }

    public void Sample(ClipBinding binding, float clipTime, float weight)
    {
        // A clip without weight must not touch its properties, or they would count as posed and be
        // written.
        if (weight <= 0)
            return;
        var channels = binding.Channels;
        for (var i = 0; i < channels.Length; i++)
        {
            ref readonly var c = ref channels[i];
            // Add returns true on a property's first sample in this group, so inGroup holds it
            // once however many clips or channels feed it.
            if (c.Property.Add(c.Index, c.Curve.Evaluate(clipTime), weight, pose, group))
                inGroup.Add(c.Property);
        }
    }

    /// <summary>
    /// With 10 below, clips averaging 20 at full weight and a group weight of 0.5, the property
    /// ends at 15.
    /// </summary>
    public void EndGroup(float weight)
    {
        for (var i = 0; i < inGroup.Count; i++)
            inGroup[i].EndGroup(weight);
        inGroup.Clear();
    }

    public void ApplyPose()
    {
        // Properties without a sample in this pose skip the write, so their members keep their
        // values.
        for (var i = 0; i < properties.Count; i++)
            properties[i].Apply(pose);
    }

    private ClipBinding Resolve(AnimationClip clip)
    {
        var channels = new List<ClipBinding.Channel>();
        foreach (var curve in clip.Curves)
        {
            var problem = TryBind(curve, out var channel);
            if (problem != null)
                Log.Warning($"animation clip \"{clip.Name}\" on \"{root.Name}\": curve {Describe(curve)}: {problem}");
            else
                channels.Add(channel);
        }
        return new ClipBinding(clip, clip.Version, channels.ToArray());
    }

    private static string Describe(ClipCurve c) => $"\"{c.Path}\" {(c.Type.Length == 0 ? "SceneObject" : c.Type)}.{c.Property}";

    private string? TryBind(ClipCurve curve, out ClipBinding.Channel channel)
    {
        channel = default;
        var node = root.Transform.Find(curve.Path);
        if (node == null)
            return "no object at this path";
        var type = curve.ResolvedType;
        if (type == null && curve.Type.Length > 0 && curve.Type != nameof(SceneObject))
        {
            type = ContentTypes.Find(curve.Type, out var typeProblem);
            if (type == null)
                return typeProblem;
            // Kept on the curve, so later binds skip the lookup by name.
            curve.ResolvedType = type;
        }
        type ??= typeof(SceneObject);
        EngineObject? target = type == typeof(SceneObject) ? node.SceneObject : node.SceneObject.GetComponent(type);
        if (target == null)
            return $"the object has no {type.Name}";
        var (member, suffix) = curve.SplitProperty();
        var access = PropertyAccess.Find(type, member);
        if (access == null)
            return $"{type.Name} has no member {member} that a curve can drive";
        var index = access.ChannelOf(suffix);
        if (index < 0)
            return suffix.Length == 0
                ? $"{type.Name}.{access.Member} needs a channel ({string.Join(", ", access.ChannelNames)})"
                : $"{type.Name}.{access.Member} has no channel \"{suffix}\"";
        // Curves for different channels of one member meet in one property, which writes the
        // member whole. A property that already exists keeps the defaults read when it was made.
        if (!byTarget.TryGetValue((target, access), out var property))
        {
            property = new AnimatedProperty(target, access);
            byTarget[(target, access)] = property;
            properties.Add(property);
        }
        channel = new ClipBinding.Channel(curve.Curve, property, index);
        return null;
    }
}
