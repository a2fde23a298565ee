namespace QuartzHaven.Engine;

/// <summary>The skeleton and animation state behind a skeleton graphic, made from its data on first need.</summary>
internal sealed class SkeletonPlayer
{
    private SkeletonData? builtFrom;

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? State { get; private set; }

    public bool IsValid => Skeleton != null;

    /// <summary>Builds the skeleton unless it is built from this data already and <paramref name="overwrite"/> is false.</summary>
    public void Initialize(SkeletonData? data, string startingAnimation, bool startingLoop, bool overwrite)
    {
        if (data == null)
        {
            Clear();
            return;
        }
        if (!overwrite && builtFrom == data && Skeleton != null)
            return;
        builtFrom = data;
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
        if (!string.IsNullOrEmpty(startingAnimation))
            State.SetAnimation(0, startingAnimation, startingLoop);
        Update(0);
    }

    public void Clear()
    {
        builtFrom = null;
        Skeleton = null;
        State = null;
    }

    public void Update(float delta)
    {
        if (Skeleton == null || State == null)
            return;
        State.Update(delta);
        State.Apply(Skeleton);
    }
}
