namespace QuartzHaven.Engine;

/// <summary>
/// A skeleton drawn in a canvas whose images come from several textures: each run of slots on one texture
/// is drawn by a child object of its own ("Part 0", "Part 1"...), so the drawing order of the slots holds
/// across textures. The parts are made and reused as the images shown change.
/// </summary>
public sealed class SkeletonGraphicMultiObject : Component, IAnimationDriver
{
    public SkeletonData? skeletonDataAsset;
    public string startingAnimation = "";
    public bool startingLoop = true;
    public float timeScale = 1;
    public bool unscaledTime;

    private readonly SkeletonPlayer player = new();
    private bool cleared;
    private readonly List<SkeletonPartGraphic> parts = new();
    private Color color = Color.White;

    int IAnimationDriver.DriverSlot { get; set; } = -1;

    public Skeleton? Skeleton
    {
        get
        {
            EnsureBuilt();
            return player.Skeleton;
        }
    }

    public AnimationState? AnimationState
    {
        get
        {
            EnsureBuilt();
            return player.State;
        }
    }

    public bool IsValid => Skeleton != null;

    /// <summary>Multiplies every image's colour.</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            foreach (var p in parts)
                p.SetMeshDirty();
        }
    }

    /// <summary>The child graphics drawing the skeleton now, in drawing order.</summary>
    public IReadOnlyList<SkeletonPartGraphic> Parts => parts;

    public void Initialize(bool overwrite)
    {
        cleared = false;
        player.Initialize(skeletonDataAsset, startingAnimation, startingLoop, overwrite);
        LayOutParts();
    }

    public void Clear()
    {
        cleared = true;
        player.Clear();
        LayOutParts();
    }

    public void Update(float deltaTime)
    {
        EnsureBuilt();
        player.Update(deltaTime * timeScale);
        LayOutParts();
    }

    private void EnsureBuilt()
    {
        if (!player.IsValid && !cleared && skeletonDataAsset != null)
            Initialize(false);
    }

    void IAnimationDriver.Advance(float scaledDelta, float unscaledDelta) => Update(unscaledTime ? unscaledDelta : scaledDelta);

    protected override void OnEnable() => AnimationSystem.Current.Add(this);

    protected override void OnDisable() => AnimationSystem.Current.Remove(this);

    /// <summary>Splits the slots into runs on one texture and gives each run a part.</summary>
    private void LayOutParts()
    {
        var used = 0;
        if (player.Skeleton is { } skeleton)
        {
            var slots = skeleton.Slots;
            var start = 0;
            Texture2D? runTexture = null;
            var any = false;
            for (var i = 0; i < slots.Count; i++)
            {
                if (slots[i].Attachment is not { } a)
                    continue;
                if (any && a.Texture != runTexture)
                {
                    Part(used++).Show(skeleton, start, i, runTexture);
                    start = i;
                }
                runTexture = a.Texture;
                any = true;
            }
            if (any)
                Part(used++).Show(skeleton, start, slots.Count, runTexture);
        }
        for (var i = used; i < parts.Count; i++)
            parts[i].Hide();
    }

    private SkeletonPartGraphic Part(int index)
    {
        while (parts.Count <= index)
        {
            var o = new SceneObject("Part " + parts.Count);
            var part = o.AddComponent<SkeletonPartGraphic>();
            o.Transform.SetParent(Transform, false);
            part.Owner = this;
            part.RaycastTarget = false;
            parts.Add(part);
        }
        return parts[index];
    }
}
