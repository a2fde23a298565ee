namespace QuartzHaven.Engine;

/// <summary>A clip's curves resolved against one animated root: each curve with the member channel it drives.</summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, int version, Channel[] channels)
    {
        Clip = clip;
        Version = version;
        Channels = channels;
    }

    public AnimationClip Clip { get; }

    public int Version { get; }

    public Channel[] Channels { get; }

    public readonly record struct Channel(Curve Curve, AnimatedProperty Property, int Index);
}
