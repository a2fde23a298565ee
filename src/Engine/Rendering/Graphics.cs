using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>Full-target drawing for post effects.</summary>
public static class Graphics
{
    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="destination"/> (the screen when null), through
    /// <paramref name="material"/> when given. The quad goes into this frame's draw list, so it is drawn in order
    /// with everything else.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var list = DrawSystem.Of(Runtime.Current).List;
        var screen = Runtime.Current.Screen;
        float w = destination?.Width ?? screen.Width, h = destination?.Height ?? screen.Height;
        const uint white = 0xFFFFFFFF;
        list.SetState(source, material, BlendMode.Premultiplied, null, 0, false, destination);
        // Row 0 of every texture is its top, so the lower screen edge samples v = 1.
        list.AddQuad(
            new DrawVertex(new Vector2(0, 0), new Vector2(0, 1), white),
            new DrawVertex(new Vector2(0, h), new Vector2(0, 0), white),
            new DrawVertex(new Vector2(w, h), new Vector2(1, 0), white),
            new DrawVertex(new Vector2(w, 0), new Vector2(1, 1), white));
        destination?.MarkDrawn();
    }
}
