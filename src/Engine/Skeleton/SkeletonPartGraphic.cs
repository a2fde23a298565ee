/*
 * Draws a run of a posed skeleton's slots as one mesh: Show stores the skeleton, range and
 * texture, and BuildMesh reads them until Hide clears the skeleton.
 */
namespace QuartzHaven.Engine;

/// <summary>One run of slots on one texture, drawn for a <see cref="SkeletonGraphicMultiObject"/>.</summary>
public sealed class SkeletonPartGraphic : Graphic
{
    private Skeleton? skeleton;
    private int first;
    private int end;
    private Texture2D? texture;

    public SkeletonGraphicMultiObject? Owner { get; internal set; }

    public override Texture? MainTexture => texture;

    public int FirstSlot => first;

    public int EndSlot => end;

    internal void Show(Skeleton posed, int firstSlot, int endSlot, Texture2D? runTexture)
    {
        skeleton = posed;
        first = firstSlot;
        end = endSlot;
        texture = runTexture;
        if (!SceneObject.ActiveSelf)
            SceneObject.SetActive(true);
        // The skeleton is re-posed in place, so unchanged arguments can still mean new geometry.
        SetMeshDirty();
    }

    internal void Hide()
    {
        // Without a skeleton, BuildMesh adds nothing even if the object is reactivated elsewhere.
        skeleton = null;
        if (SceneObject.ActiveSelf)
            SceneObject.SetActive(false);
    }

    protected override void BuildMesh(UiMesh mesh, Rect rect)
    {
        // With no owner, white stands in as the owner's factor.
        if (skeleton != null)
            SkeletonMeshes.Add(mesh, skeleton, first, end, texture, (Owner?.Color ?? Color.White) * Color);
    }
}
