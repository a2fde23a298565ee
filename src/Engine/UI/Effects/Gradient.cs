namespace QuartzHaven.Engine;

/// <summary>Shades the graphic from <see cref="topColor"/> at the top of its rectangle to <see cref="bottomColor"/> at the bottom, multiplying its own colours.</summary>
public sealed class Gradient : MeshEffect
{
    private Color top = Color.White;
    private Color bottom = Color.Black;

    public Color topColor
    {
        get => top;
        set
        {
            top = value;
            Refresh();
        }
    }

    public Color bottomColor
    {
        get => bottom;
        set
        {
            bottom = value;
            Refresh();
        }
    }

    public override void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled || graphic is not { } g)
            return;
        var rect = g.UiTransform.Rect;
        if (rect.Height <= 0)
            return;
        foreach (ref var v in mesh.Vertices)
        {
            var t = Math.Clamp((v.Position.Y - rect.Y) / rect.Height, 0, 1);
            v.Color *= Color.Lerp(bottom, top, t);
        }
    }
}
