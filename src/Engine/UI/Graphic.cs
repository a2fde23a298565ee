using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh in its own space when something changes
/// (<see cref="SetMeshDirty"/>, or a new rectangle size), lets the mesh modifiers on its object adjust it, and
/// keeps it; each frame the draw system only transforms the kept mesh to the screen.
/// </summary>
public abstract class Graphic : Component
{
    // Serialized so that a copy of a template keeps its look.
    [Serialized]
    private Color color = Color.White;
    [Serialized]
    private Material? material;
    private readonly UiMesh mesh = new();
    private bool meshDirty = true;
    private Rect builtRect;

    public Color Color
    {
        get => color;
        set
        {
            if (color == value)
                return;
            color = value;
            SetMeshDirty();
        }
    }

    /// <summary>A colour multiplied in when drawn, without a mesh rebuild; controls use it for their tint.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>The material to draw with; null draws with the renderer's default UI shading.</summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The texture the mesh samples; null samples white.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Whether pointer rays stop at this graphic.</summary>
    [field: Serialized]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether rectangle masks above clip this graphic.</summary>
    public bool Maskable { get; set; } = true;

    public UiTransform UiTransform => (UiTransform)Transform;

    /// <summary>The canvas this graphic is drawn in, or null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is { IsActiveAndEnabled: true })
                    return c;
            }
            return null;
        }
    }

    /// <summary>The mesh as last built; reading it brings it up to date.</summary>
    public UiMesh Mesh
    {
        get
        {
            Rebuild();
            return mesh;
        }
    }

    public void SetMeshDirty() => meshDirty = true;

    /// <summary>Fills the mesh for the current rectangle; vertices are in this object's own space.</summary>
    protected abstract void BuildMesh(UiMesh mesh, Rect rect);

    /// <summary>A finer hit test than the rectangle (a sprite's alpha, a round shape); the point is in local space.</summary>
    public virtual bool IsHitAt(Vector2 local) => true;

    /// <summary>Whether a graphic has to rebuild for a reason of its own (a font atlas that grew).</summary>
    protected virtual bool NeedsRebuild => false;

    internal void Rebuild()
    {
        var rect = UiTransform.Rect;
        if (!meshDirty && rect == builtRect && !NeedsRebuild)
            return;
        meshDirty = false;
        builtRect = rect;
        mesh.Clear();
        BuildMesh(mesh, rect);
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshModifier modifier && components[i].IsActiveAndEnabled)
                modifier.ModifyMesh(mesh);
        }
    }

    protected override void OnCreate()
    {
        if (Transform is not Engine.UiTransform)
            SceneObject.AddComponent<UiTransform>();
    }

    protected override void OnEnable() => SetMeshDirty();
}
