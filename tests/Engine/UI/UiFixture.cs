using System.Numerics;

namespace QuartzHaven.Engine.Tests;

/// <summary>Small builders for UI tests: an engine with a screen, canvases and rectangles placed in them.</summary>
internal static class Ui
{
    public static Runtime Engine(int width = 1280, int height = 720, ListLogSink? sink = null) =>
        new(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height, LogSink = sink ?? new ListLogSink() });

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child rectangle centred on its anchor point in the middle of the parent.</summary>
    public static UiTransform Rect(Component parent, string name, float x, float y, float w, float h)
    {
        var t = new SceneObject(name).AddComponent<UiTransform>();
        t.SetParent(parent.Transform, false);
        t.AnchoredPosition = new Vector2(x, y);
        t.SizeDelta = new Vector2(w, h);
        return t;
    }

    public static T Add<T>(Component parent, string name, float x, float y, float w, float h) where T : Component =>
        Rect(parent, name, x, y, w, h).SceneObject.AddComponent<T>();

    public static Texture2D Texture(string name, int side = 8)
    {
        var t = new Texture2D(name, side, side);
        t.Fill(Color.White);
        return t;
    }
}
