using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// Any texture drawn in a rectangle, a render texture included; <see cref="UvRect"/> picks the part shown,
/// as fractions with (0, 0) at the texture's lower-left.
/// </summary>
public sealed class RawImage : Graphic
{
    [Serialized]
    private Texture? texture;
    [Serialized]
    private Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => texture;
        set
        {
            texture = value;
            SetMeshDirty();
        }
    }

    public Rect UvRect
    {
        get => uvRect;
        set
        {
            uvRect = value;
            SetMeshDirty();
        }
    }

    public override Texture? MainTexture => texture;

    protected override void BuildMesh(UiMesh mesh, Rect rect)
    {
        // Texture coordinates run from the top row down, so the lower edge of the part shown has v = 1 - y.
        var uvMin = new Vector2(uvRect.X, 1 - uvRect.Y);
        var uvMax = new Vector2(uvRect.XMax, 1 - uvRect.YMax);
        mesh.AddQuad(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.YMax), uvMin, uvMax, Color);
    }
}
