/*
 * Builds a small UI tree in code and keeps hold of its main parts. Build is the way in, since the
 * constructor is private: it makes the canvas root, hangs the elements below it through Child,
 * paints two textures texel by texel, and last connects the button to Pressed. From then on
 * control arrives through the button's onClick, and each press rewrites Title.
 */
using System.Globalization;
using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// A small screen the desktop program shows until a game takes over: a title, a picture drawn from a
/// generated texture, and a button that counts its presses in the title.
/// </summary>
public sealed class DemoScene
{
    private int presses;

    private DemoScene(SceneObject root, Text title, Image picture, Button button)
    {
        Root = root;
        Title = title;
        Picture = picture;
        Button = button;
    }

    public SceneObject Root { get; }

    public Text Title { get; }

    public Image Picture { get; }

    public Button Button { get; }

    public const string Greeting = "Quartz Haven";

    public static DemoScene Build()
    {
        var root = new SceneObject("DemoCanvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();

        var background = Child(root, "Background", Vector2.Zero, Vector2.Zero);
        var bg = background.SceneObject.AddComponent<Image>();
        ((UiTransform)background).Stretch();
        bg.Color = new Color(0.08f, 0.09f, 0.14f);
        bg.RaycastTarget = false;

        var title = Child(root, "Title", new Vector2(0, 220), new Vector2(900, 90)).SceneObject.AddComponent<Text>();
        title.text = Greeting;
        title.FontSize = 56;
        title.Alignment = TextAnchor.MiddleCenter;
        title.RaycastTarget = false;

        var picture = Child(root, "Picture", new Vector2(0, 20), new Vector2(240, 240)).SceneObject.AddComponent<Image>();
        picture.Sprite = Sprite.Whole(GradientTexture(), "demo gradient");
        picture.RaycastTarget = false;

        var buttonObject = Child(root, "Button", new Vector2(0, -200), new Vector2(320, 90)).SceneObject;
        var face = buttonObject.AddComponent<Image>();
        // The 8-texel borders contain the panel's 2-texel edge, so slicing keeps that edge's
        // thickness: on this 320 by 90 face the middle cell becomes 304 by 74 while the corners
        // stay 8 by 8.
        face.Sprite = Sprite.Whole(PanelTexture(), "demo panel", new Vector4(8, 8, 8, 8));
        face.Type = ImageType.Sliced;
        face.Color = new Color(0.25f, 0.55f, 0.95f);
        var button = buttonObject.AddComponent<Button>();
        var label = Child(buttonObject, "Label", Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        ((UiTransform)label.Transform).Stretch();
        label.text = "Press";
        label.FontSize = 36;
        label.Alignment = TextAnchor.MiddleCenter;
        // The label covers the whole face; with its rays off, a press hits the face, which sits on
        // the same object as the Button.
        label.RaycastTarget = false;

        var demo = new DemoScene(root, title, picture, button);
        // Pressed writes to Title through its instance, so demo must exist before the listener is
        // added.
        button.onClick.AddListener(demo.Pressed);
        return demo;
    }

    private void Pressed()
    {
        presses++;
        Title.text = string.Format(CultureInfo.InvariantCulture, "Pressed {0} {1}", presses, presses == 1 ? "time" : "times");
    }

    private static Transform Child(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        // Added before any graphic, so Graphic.OnCreate finds a UiTransform in place and the casts
        // in Build succeed.
        var t = o.AddComponent<UiTransform>();
        t.SetParent(parent.Transform, false);
        t.AnchoredPosition = position;
        t.SizeDelta = size;
        return t;
    }

    private static Texture2D GradientTexture()
    {
        const int side = 64;
        var texture = new Texture2D("demo gradient", side, side);
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // The half texel measures from texel centres and keeps the disc symmetric: dx runs
                // from -31.5 to 31.5 against a radius of 32. Texel (0, 31) gives 992.5, within
                // 1024, and is painted; corner (0, 0) gives 1984.5 and is cleared.
                var dx = x - side / 2 + 0.5f;
                var dy = y - side / 2 + 0.5f;
                var inside = dx * dx + dy * dy <= side * side / 4f;
                texture.SetPixel(x, y, inside ? new Color(x / (float)side, y / (float)side, 0.8f) : Color.Clear);
            }
        }
        texture.Apply();
        return texture;
    }

    private static Texture2D PanelTexture()
    {
        const int side = 24;
        var texture = new Texture2D("demo panel", side, side);
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var edge = x < 2 || y < 2 || x >= side - 2 || y >= side - 2;
                texture.SetPixel(x, y, edge ? new Color(0.85f, 0.9f, 1f) : Color.White);
            }
        }
        texture.Apply();
        return texture;
    }
}
