namespace QuartzHaven.Engine;

/// <summary>
/// Plays animations on numbered tracks over a skeleton; a higher track is applied after a lower one, so it
/// wins where both key the same bone. Each <see cref="Apply"/> starts from the setup pose, so what a
/// cleared track keyed goes back to its setup value.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> tracks = new();

    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public SkeletonData Data { get; }

    public float TimeScale { get; set; } = 1;

    /// <summary>Raised with the entry whenever a track's loop ends or its animation finishes.</summary>
    public event Action<TrackEntry>? Complete;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>Starts the animation from its beginning on the track, replacing what played there; null, with a warning, for an unknown name.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        var animation = Data.FindAnimation(animationName ?? "");
        if (animation == null)
        {
            Log.Warning($"skeleton \"{Data.Name}\" has no animation \"{animationName}\"");
            return null;
        }
        while (tracks.Count <= trackIndex)
            tracks.Add(null);
        var entry = new TrackEntry(trackIndex, animation, loop);
        tracks[trackIndex] = entry;
        return entry;
    }

    public void ClearTracks() => tracks.Clear();

    /// <summary>Moves every track on by <paramref name="delta"/> seconds and raises the completions passed.</summary>
    public void Update(float delta)
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null)
                continue;
            var before = entry.TrackTime;
            var after = before + delta * TimeScale * entry.TimeScale;
            entry.TrackTime = after;
            var d = entry.Animation.Duration;
            if (after <= before)
                continue;
            // A long frame can end several loops; each one is a completion.
            int passed;
            if (d <= 0)
                passed = before == 0 ? 1 : 0;
            else if (entry.Loop)
                passed = (int)(after / d) - (int)(before / d);
            else
                passed = before < d && after >= d ? 1 : 0;
            for (var k = 0; k < passed && tracks[i] == entry; k++)
            {
                entry.RaiseComplete();
                Complete?.Invoke(entry);
            }
        }
    }

    /// <summary>Poses the skeleton: the setup pose, then each track in order, then the bones' places.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetToSetupPose();
        for (var i = 0; i < tracks.Count; i++)
        {
            if (tracks[i] is { } entry)
                entry.Animation.Apply(skeleton, entry.AnimationTime);
        }
        skeleton.UpdateWorldTransform();
    }
}
