namespace QuartzHaven.Engine;

/// <summary>
/// A skeleton drawn in a canvas: its images form one mesh around the object's origin, redrawn as its
/// animations play in the animation phase. All images come from one texture; images on another one are
/// left out with a warning (<see cref="SkeletonGraphicMultiObject"/> draws skeletons that use several).
/// </summary>
public sealed class SkeletonGraphic : Graphic, IAnimationDriver
{
    public SkeletonData? skeletonDataAsset;
    public string startingAnimation = "";
    public bool startingLoop = true;
    public float timeScale = 1;
    public bool unscaledTime;

    private readonly SkeletonPlayer player = new();
    private bool cleared;
    private Texture2D? texture;
    private bool warnedTextures;

    int IAnimationDriver.DriverSlot { get; set; } = -1;

    /// <summary>The live pose; built from <see cref="skeletonDataAsset"/> on first use.</summary>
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

    public override Texture? MainTexture => texture;

    /// <summary>Builds skeleton and state and starts the starting animation; with <paramref name="overwrite"/> even when built already.</summary>
    public void Initialize(bool overwrite)
    {
        cleared = false;
        player.Initialize(skeletonDataAsset, startingAnimation, startingLoop, overwrite);
        SetMeshDirty();
    }

    /// <summary>Drops skeleton and state; the graphic draws nothing until <see cref="Initialize"/> is called.</summary>
    public void Clear()
    {
        cleared = true;
        player.Clear();
        SetMeshDirty();
    }

    /// <summary>Moves the animations on by <paramref name="deltaTime"/> seconds (times <see cref="timeScale"/>) and poses the skeleton.</summary>
    public void Update(float deltaTime)
    {
        EnsureBuilt();
        player.Update(deltaTime * timeScale);
        SetMeshDirty();
    }

    private void EnsureBuilt()
    {
        if (!player.IsValid && !cleared && skeletonDataAsset != null)
            Initialize(false);
    }

    void IAnimationDriver.Advance(float scaledDelta, float unscaledDelta) => Update(unscaledTime ? unscaledDelta : scaledDelta);

    protected override void OnEnable()
    {
        base.OnEnable();
        AnimationSystem.Current.Add(this);
    }

    protected override void OnDisable() => AnimationSystem.Current.Remove(this);

    protected override void BuildMesh(UiMesh mesh, Rect rect)
    {
        if (player.Skeleton is not { } skeleton)
        {
            texture = null;
            return;
        }
        texture = SkeletonMeshes.FirstTexture(skeleton);
        var skipped = SkeletonMeshes.Add(mesh, skeleton, 0, skeleton.Slots.Count, texture, Color);
        if (skipped > 0 && !warnedTextures)
        {
            warnedTextures = true;
            Log.Warning($"skeleton graphic \"{SceneObject.Name}\": images on more than one texture; {skipped} left out");
        }
    }
}
