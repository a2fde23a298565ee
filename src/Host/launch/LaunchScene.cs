using System.Numerics;
using QuartzHaven.Engine;
using SlotGameEngine;

namespace QuartzHaven;

/// <summary>
/// The launch scene, built in code so that it works with any application package: the layer
/// "UIRoot/Layers/LaunchLayer" with the splash, the loading screen and the node the update dialog goes under,
/// and the object that carries <see cref="GameLaunch"/>.
/// </summary>
public static class LaunchScene
{
    private static readonly Color Night = new(0.07f, 0.05f, 0.14f);
    private static readonly Color Dusk = new(0.16f, 0.10f, 0.28f);
    private static readonly Color Quartz = new(0.96f, 0.55f, 0.78f);
    private static readonly Color Ice = new(0.55f, 0.88f, 0.96f);
    private static readonly Color Gold = new(1f, 0.82f, 0.36f);
    private static readonly Color Pale = new(0.93f, 0.91f, 0.98f);

    /// <summary>Builds the scene and returns the launch component; its start routine begins on the next frame.</summary>
    public static GameLaunch Build()
    {
        var uiRoot = new SceneObject("UIRoot");
        uiRoot.AddComponent<UiTransform>();
        uiRoot.AddComponent<Canvas>();
        var scaler = uiRoot.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1560, 960);
        scaler.MatchWidthOrHeight = 0.5f;
        var layers = Stretched(uiRoot, "Layers");
        var layer = Stretched(layers, "LaunchLayer");

        var launch = Stretched(layer, "launch_node");
        BuildLoadingScreen(launch);
        BuildSplash(Stretched(layer, "splash_node"));
        Stretched(layer, "update_node");

        return new SceneObject("GameLaunch").AddComponent<GameLaunch>();
    }

    /// <summary>
    /// A node by its full path, found also while it or a parent is switched off: the launch screens keep parts
    /// hidden until needed, and a search of active objects only would miss them.
    /// </summary>
    public static SceneObject? FindNode(string path)
    {
        var slash = path.IndexOf('/');
        var root = SceneObject.Find(slash < 0 ? path : path[..slash]);
        return slash < 0 || root == null ? root : root.Transform.Find(path[(slash + 1)..])?.SceneObject;
    }

    private static void BuildSplash(SceneObject splash)
    {
        splash.AddComponent<CanvasGroup>();
        Fill(splash, Night);
        Gem(splash, "gem", new Vector2(0, 90), 170);
        Label(splash, "title", new Vector2(0, -80), new Vector2(1000, 110), "QUARTZ HAVEN", 84, Pale);
        Label(splash, "subtitle", new Vector2(0, -160), new Vector2(1000, 60), "SOCIAL CASINO SLOTS", 32, Quartz);
    }

    private static void BuildLoadingScreen(SceneObject launch)
    {
        var board = Stretched(Stretched(launch, "UILaunch"), "board");
        Fill(Stretched(board, "normal"), Dusk);
        var activity = Stretched(board, "activity");
        activity.AddComponent<Image>().RaycastTarget = false;
        activity.SetActive(false);
        Gem(board, "emblem", new Vector2(0, 200), 120);
        Label(board, "title", new Vector2(0, 80), new Vector2(1000, 90), "QUARTZ HAVEN", 64, Pale);

        var loading = Node(board, "loading", new Vector2(0, -300), new Vector2(1200, 140));
        var track = Node(loading, "loading", new Vector2(0, 0), new Vector2(1158, 34));
        track.AddComponent<Image>().Color = Night;
        track.AddComponent<RectMask>();
        var fill = Node(track, "fill", Vector2.Zero, new Vector2(1158, 34));
        fill.AddComponent<Image>().Color = Quartz;
        var shine = Node(fill, "shine", new Vector2(0, 8), new Vector2(1158, 10));
        shine.AddComponent<Image>().Color = new Color(1, 1, 1, 0.35f);
        var bar = track.AddComponent<UIProgressBar>();
        bar.sliderTrans = fill.Transform;
        Label(loading, "Text", new Vector2(0, 50), new Vector2(1158, 50), "Loading Game Resource", 30, Pale);
        var skip = Node(loading, "skip_node", new Vector2(500, 50), new Vector2(160, 56));
        ButtonNode(skip, "skipButton", Vector2.Zero, new Vector2(160, 56), "SKIP", Ice);
        skip.SetActive(false);

        Label(Node(board, "version", new Vector2(-600, -450), new Vector2(320, 40)), "Text", Vector2.Zero, new Vector2(320, 40), "", 22, Pale);
        ButtonNode(Node(board, "contactus", new Vector2(700, 420), new Vector2(110, 60)), "helpButton", Vector2.Zero, new Vector2(110, 60), "HELP", Ice);
        Node(board, "facebook", new Vector2(0, -300), new Vector2(600, 100)).SetActive(false);
        BuildBonus(Node(board, "bonus_node", new Vector2(0, -120), new Vector2(900, 200)));
    }

    private static void BuildBonus(SceneObject bonus)
    {
        var list = Node(bonus, "coins_list", new Vector2(0, 30), new Vector2(720, 100));
        for (var i = 0; i < 6; i++)
        {
            var coin = Node(list, i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-300 + i * 120, 0), new Vector2(90, 90));
            Gem(coin, "normal", Vector2.Zero, 60).SceneObject.GetComponent<Image>()!.Color = Gold;
            Gem(coin, "special", Vector2.Zero, 80).SceneObject.GetComponent<Image>()!.Color = Ice;
        }
        ButtonNode(bonus, "btn", new Vector2(0, -60), new Vector2(360, 60), "", Quartz);
        Label(bonus, "tap", new Vector2(0, -60), new Vector2(360, 60), "TAP FOR COINS!", 28, Night);
        Label(bonus, "max", new Vector2(0, -60), new Vector2(360, 60), "MAX PRIZE!", 28, Night);
        Label(bonus, "total_txt", new Vector2(0, 90), new Vector2(700, 44), "", 30, Gold);
        // The component finds its parts by these names on creation, so it comes last.
        bonus.AddComponent<LaunchBonusComp>();
    }

    private static UiTransform Gem(SceneObject parent, string name, Vector2 position, float size)
    {
        var gem = Node(parent, name, position, new Vector2(size, size));
        gem.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var image = gem.AddComponent<Image>();
        image.Color = Quartz;
        image.RaycastTarget = false;
        var facet = Node(gem, "facet", new Vector2(-size * 0.15f, size * 0.15f), new Vector2(size * 0.45f, size * 0.45f));
        var shine = facet.AddComponent<Image>();
        shine.Color = new Color(1, 1, 1, 0.45f);
        shine.RaycastTarget = false;
        return (UiTransform)gem.Transform;
    }

    private static Button ButtonNode(SceneObject parent, string name, Vector2 position, Vector2 size, string text, Color color)
    {
        var node = Node(parent, name, position, size);
        node.AddComponent<Image>().Color = color;
        var button = node.AddComponent<Button>();
        if (text.Length > 0)
            Label(node, "label", Vector2.Zero, size, text, 26, Night);
        return button;
    }

    private static SceneObject Label(SceneObject parent, string name, Vector2 position, Vector2 size, string text, int fontSize, Color color)
    {
        var node = Node(parent, name, position, size);
        var label = node.AddComponent<Text>();
        label.text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return node;
    }

    private static void Fill(SceneObject node, Color color)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }

    private static SceneObject Stretched(SceneObject parent, string name)
    {
        var node = new SceneObject(name);
        var t = node.AddComponent<UiTransform>();
        t.SetParent(parent.Transform, false);
        t.Stretch();
        return node;
    }

    private static SceneObject Node(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name);
        var t = node.AddComponent<UiTransform>();
        t.SetParent(parent.Transform, false);
        t.AnchoredPosition = position;
        t.SizeDelta = size;
        return node;
    }
}
