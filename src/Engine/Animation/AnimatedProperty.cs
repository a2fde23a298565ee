namespace QuartzHaven.Engine;

/// <summary>
/// One member of one target that clips drive. A pose starts from the member's current value. Clips sampled
/// together (the states of a player, or of one animator layer during a transition) are averaged by weight;
/// where their weights add up to less than one, the rest comes from below: what earlier groups set, or the
/// value the channel had when it was bound. Each group is then laid over the pose at its own weight.
/// </summary>
internal sealed class AnimatedProperty
{
    private readonly float[] defaults = new float[4];
    private readonly float[] values = new float[4];
    private readonly float[] sums = new float[4];
    private readonly float[] weights = new float[4];
    private int posed;
    private int grouped;
    private int pose = -1;
    private int group = -1;

    public AnimatedProperty(EngineObject target, PropertyAccess access)
    {
        Target = target;
        Access = access;
        access.Read(target, defaults);
    }

    public EngineObject Target { get; }

    public PropertyAccess Access { get; }

    /// <summary>Adds a sample to the current group; true when this is the property's first sample in the group.</summary>
    public bool Add(int channel, float value, float weight, int currentPose, int currentGroup)
    {
        if (pose != currentPose)
        {
            pose = currentPose;
            posed = 0;
            if (!Target.IsDestroyed)
                Access.Read(Target, values);
        }
        var first = group != currentGroup;
        if (first)
        {
            group = currentGroup;
            grouped = 0;
        }
        var bit = 1 << channel;
        if ((grouped & bit) == 0)
        {
            grouped |= bit;
            sums[channel] = 0;
            weights[channel] = 0;
        }
        sums[channel] += value * weight;
        weights[channel] += weight;
        return first;
    }

    public void EndGroup(float groupWeight)
    {
        for (var c = 0; c < 4; c++)
        {
            var bit = 1 << c;
            if ((grouped & bit) == 0)
                continue;
            var below = (posed & bit) != 0 ? values[c] : defaults[c];
            var w = weights[c];
            var mixed = w >= 1 ? sums[c] / w : sums[c] + (1 - w) * below;
            values[c] = groupWeight >= 1 ? mixed : below + (mixed - below) * groupWeight;
            posed |= bit;
        }
        grouped = 0;
    }

    public void Apply(int currentPose)
    {
        if (pose == currentPose && posed != 0 && !Target.IsDestroyed)
            Access.Write(Target, values.AsSpan(0, Access.ChannelCount));
    }
}
