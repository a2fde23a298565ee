using System.Numerics;

namespace QuartzHaven.Engine;

public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Filled = 3,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial90 = 2,
    Radial180 = 3,
    Radial360 = 4,
}

/// <summary>
/// A sprite drawn in a rectangle: stretched (simple), nine-sliced by the sprite's borders, or partly filled
/// along an axis or around a point. Fill origins count as follows: horizontal left, right; vertical bottom,
/// top; radial 90 the corners lower-left, upper-left, upper-right, lower-right; radial 180 and 360 the
/// sides bottom, left, top, right (radial 360: bottom, right, top, left).
/// </summary>
public sealed class Image : Graphic
{
    [Serialized]
    private Sprite? sprite;
    [Serialized]
    private ImageType type;
    [Serialized]
    private bool preserveAspect;
    [Serialized]
    private bool fillCenter = true;
    [Serialized]
    private FillMethod fillMethod = FillMethod.Radial360;
    [Serialized]
    private float fillAmount = 1;
    [Serialized]
    private bool fillClockwise = true;
    [Serialized]
    private int fillOrigin;

    public Sprite? Sprite
    {
        get => sprite;
        set => Set(ref sprite, value);
    }

    public ImageType Type
    {
        get => type;
        set => Set(ref type, value);
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set => Set(ref preserveAspect, value);
    }

    public bool FillCenter
    {
        get => fillCenter;
        set => Set(ref fillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => Set(ref fillMethod, value);
    }

    public float FillAmount
    {
        get => fillAmount;
        set => Set(ref fillAmount, Math.Clamp(value, 0, 1));
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set => Set(ref fillClockwise, value);
    }

    public int FillOrigin
    {
        get => fillOrigin;
        set => Set(ref fillOrigin, value);
    }

    public override Texture? MainTexture => sprite?.Texture;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetMeshDirty();
    }

    protected override void BuildMesh(UiMesh mesh, Rect rect)
    {
        var (uvMin, uvMax) = ImageMeshes.SpriteUv(sprite);
        switch (type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                ImageMeshes.Sliced(mesh, rect, sprite, fillCenter, Color);
                break;
            case ImageType.Filled:
                ImageMeshes.Filled(mesh, FitAspect(rect), uvMin, uvMax, fillMethod, fillOrigin, fillAmount, fillClockwise, Color);
                break;
            default:
                var r = FitAspect(rect);
                mesh.AddQuad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), uvMin, uvMax, Color);
                break;
        }
    }

    /// <summary>With preserved aspect, the largest rectangle of the sprite's shape inside <paramref name="rect"/>, placed by the pivot.</summary>
    private Rect FitAspect(Rect rect)
    {
        if (!preserveAspect || sprite == null || sprite.Rect.Height <= 0 || rect.Height <= 0)
            return rect;
        var spriteAspect = sprite.Rect.Width / sprite.Rect.Height;
        var pivot = UiTransform.Pivot;
        if (rect.Width / rect.Height > spriteAspect)
        {
            var w = rect.Height * spriteAspect;
            return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
        }
        var h = rect.Width / spriteAspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
    }
}
