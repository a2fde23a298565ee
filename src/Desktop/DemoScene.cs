using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven.Desktop;

/// <summary>
/// What the window shows until the launch flow runs: a few coloured tiles that drift across the screen,
/// drawn from a list built by hand each frame. The launch wiring replaces this file.
/// </summary>
internal static class DemoScene
{
    private static readonly Color[] colors =
    [
        new(0.93f, 0.33f, 0.31f), new(0.98f, 0.75f, 0.18f), new(0.30f, 0.69f, 0.31f),
        new(0.13f, 0.59f, 0.95f), new(0.61f, 0.15f, 0.69f, 0.7f),
    ];

    /// <summary>Adds the demo's draw system and returns the list it fills each frame.</summary>
    public static DrawList Install(Runtime runtime)
    {
        var list = new DrawList { ClearColor = new Color(0.07f, 0.08f, 0.12f) };
        runtime.AddSystem(FramePhase.Draw, () => Build(list, runtime.Screen.Width, runtime.Screen.Height, (float)runtime.Time.UnscaledTime));
        return list;
    }

    private static void Build(DrawList list, int width, int height, float time)
    {
        list.Clear();
        list.SetState(null, null, BlendMode.Premultiplied, null);
        var tile = Math.Min(width, height) / 5f;
        for (var i = 0; i < colors.Length; i++)
        {
            var phase = time * (0.4f + 0.15f * i) + i;
            var x = (width - tile) * (0.5f + 0.45f * MathF.Sin(phase));
            var y = (height - tile) * (0.5f + 0.4f * MathF.Cos(phase * 1.3f));
            Quad(list, x, y, tile, colors[i]);
        }
    }

    public static void Quad(DrawList list, float x, float y, float size, Color color)
    {
        var c = new Color(color.R * color.A, color.G * color.A, color.B * color.A, color.A).ToRgba32();
        list.AddQuad(
            new DrawVertex(new Vector2(x, y), new Vector2(0, 0), c),
            new DrawVertex(new Vector2(x, y + size), new Vector2(0, 1), c),
            new DrawVertex(new Vector2(x + size, y + size), new Vector2(1, 1), c),
            new DrawVertex(new Vector2(x + size, y), new Vector2(1, 0), c));
    }
}
