namespace QuartzHaven.Engine;

/// <summary>
/// Base of the components that reshape the mesh of the graphic beside them (shadows, outlines, spacing).
/// Turning one on or off, or changing a setting through <see cref="Refresh"/>, rebuilds the graphic.
/// </summary>
public abstract class MeshEffect : Component, IMeshModifier
{
    public Graphic? graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(UiMesh mesh);

    protected void Refresh() => graphic?.SetMeshDirty();

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();
}
