namespace QuartzHaven.Engine;

/// <summary>
/// Clips everything below its object to the shape of the graphic on its object: the graphic is drawn into the
/// stencil (where it is not transparent) and the children draw only there. Masks inside masks narrow it
/// further, each one level deeper. <see cref="showMaskGraphic"/> false keeps the graphic itself unseen.
/// Pointer rays outside the graphic's rectangle reach nothing below.
/// </summary>
public sealed class Mask : Component
{
    private bool showGraphic = true;

    public bool showMaskGraphic
    {
        get => showGraphic;
        set
        {
            showGraphic = value;
            graphic?.SetMeshDirty();
        }
    }

    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>Whether the mask clips at all: it needs an enabled graphic on its object.</summary>
    public bool MaskEnabled() => IsActiveAndEnabled && graphic is { IsActiveAndEnabled: true };

    protected override void OnCreate()
    {
        if (Transform is not UiTransform)
            SceneObject.AddComponent<UiTransform>();
    }
}
