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
    private static readonly Color Transparent = new(0, 0, 0, 0);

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
        LaunchChime.Register();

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
        Backdrop(splash, "splash", Night);
        Gem(splash, "gem", new Vector2(0, 110), 220, "gem", Quartz);
        Label(splash, "title", new Vector2(0, -90), new Vector2(1000, 110), "QUARTZ HAVEN", 84, Pale);
        Label(splash, "subtitle", new Vector2(0, -170), new Vector2(1000, 60), "SOCIAL CASINO SLOTS", 32, Quartz);
    }

    private static void BuildLoadingScreen(SceneObject launch)
    {
        var board = Stretched(Stretched(launch, "UILaunch"), "board");
        Backdrop(Stretched(board, "normal"), "splash", Dusk);
        var activity = Stretched(board, "activity");
        activity.AddComponent<Image>().RaycastTarget = false;
        activity.SetActive(false);
        Gem(board, "emblem", new Vector2(0, 250), 150, "gem", Quartz);
        Label(board, "title", new Vector2(0, 130), new Vector2(1000, 90), "QUARTZ HAVEN", 64, Pale);

        var loading = Node(board, "loading", new Vector2(0, -330), new Vector2(1200, 140));
        // The groove clips the fill as it slides in; the frame is drawn over both, so the fill's cut left end
        // hides under the frame's rounded corner and track, fill and glow read as one bar.
        var track = Node(loading, "loading", new Vector2(0, 0), new Vector2(1158, 34));
        Picture(track, "bar_groove", Night, sliced: false);
        track.AddComponent<RectMask>();
        var fill = Node(track, "fill", Vector2.Zero, new Vector2(1158, 34));
        Picture(fill, "bar_fill", Quartz, sliced: true);
        var glow = Node(fill, "glow", new Vector2(1158 / 2f - 20, 0), new Vector2(96, 64));
        Picture(glow, "bar_glow", new Color(1, 1, 1, 0.35f), sliced: false);
        Picture(Node(loading, "frame", Vector2.Zero, new Vector2(1182, 58)), "bar_track", Transparent, sliced: true);
        var bar = track.AddComponent<UIProgressBar>();
        bar.sliderTrans = fill.Transform;
        Label(loading, "Text", new Vector2(0, 56), new Vector2(1158, 50), "Loading Game Resource", 30, Pale);
        var skip = Node(loading, "skip_node", new Vector2(500, 56), new Vector2(160, 56));
        ButtonNode(skip, "skipButton", Vector2.Zero, new Vector2(160, 56), "SKIP", "button_ice", Ice);
        skip.SetActive(false);

        // The corners hold to the screen's corners: on a wider screen than the reference the scaler shows less
        // height, and a label placed from the centre slid off the bottom edge.
        var version = Cornered(board, "version", new Vector2(0, 0), new Vector2(200, 36), new Vector2(320, 40));
        Label(version, "Text", Vector2.Zero, new Vector2(320, 40), "", 22, Pale);
        var help = Cornered(board, "contactus", new Vector2(1, 1), new Vector2(-90, -50), new Vector2(140, 60));
        ButtonNode(help, "helpButton", Vector2.Zero, new Vector2(140, 60), "HELP", "button_ice", Ice);
        Node(board, "facebook", new Vector2(0, -300), new Vector2(600, 100)).SetActive(false);
        BuildBonus(Node(board, "bonus_node", new Vector2(0, -110), new Vector2(900, 220)));
    }

    private static void BuildBonus(SceneObject bonus)
    {
        var list = Node(bonus, "coins_list", new Vector2(0, 40), new Vector2(720, 100));
        for (var i = 0; i < 6; i++)
        {
            var coin = Node(list, i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-300 + i * 120, 0), new Vector2(90, 90));
            Gem(coin, "normal", Vector2.Zero, 76, "gem_gold", Gold);
            Gem(coin, "special", Vector2.Zero, 100, "gem_ice", Ice);
        }
        ButtonNode(bonus, "btn", new Vector2(0, -55), new Vector2(380, 64), "", "button_gold", Gold);
        Label(bonus, "tap", new Vector2(0, -55), new Vector2(380, 64), "TAP FOR COINS!", 28, Night);
        Label(bonus, "max", new Vector2(0, -55), new Vector2(380, 64), "MAX PRIZE!", 28, Night);
        Label(bonus, "total_txt", new Vector2(0, 105), new Vector2(700, 44), "", 30, Gold);
        // The component finds its parts by these names on creation, so it comes last.
        bonus.AddComponent<LaunchBonusComp>();
    }

    /// <summary>A gem: the faceted picture when the art is there, else a tilted square with a light facet.</summary>
    private static UiTransform Gem(SceneObject parent, string name, Vector2 position, float size, string art, Color flat)
    {
        var gem = Node(parent, name, position, new Vector2(size, size));
        var image = gem.AddComponent<Image>();
        image.RaycastTarget = false;
        if (Art(art) is { } sprite)
        {
            image.Sprite = sprite;
            image.PreserveAspect = true;
            return (UiTransform)gem.Transform;
        }
        image.Color = flat;
        gem.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var facet = Node(gem, "facet", new Vector2(-size * 0.15f, size * 0.15f), new Vector2(size * 0.45f, size * 0.45f));
        var shine = facet.AddComponent<Image>();
        shine.Color = new Color(1, 1, 1, 0.45f);
        shine.RaycastTarget = false;
        return (UiTransform)gem.Transform;
    }

    /// <summary>The named picture, or the flat colour when the art is missing.</summary>
    private static Image Picture(SceneObject node, string art, Color flat, bool sliced)
    {
        var image = node.AddComponent<Image>();
        image.RaycastTarget = false;
        if (Art(art) is { } sprite)
        {
            image.Sprite = sprite;
            if (sliced)
                image.Type = ImageType.Sliced;
        }
        else
        {
            image.Color = flat;
        }
        return image;
    }

    private static void Backdrop(SceneObject node, string art, Color flat) => Picture(node, art, flat, sliced: false);

    /// <summary>
    /// Built-in launch art, rasterised beside the program at build time. Without it the screens still work in
    /// flat colours; the log says so once per run rather than once per picture.
    /// </summary>
    private static Sprite? Art(string name)
    {
        var sprite = BuiltinResources.Load<Sprite>("launch/" + name + ".png");
        if (sprite == null && !missingArtReported.Value.Reported)
        {
            missingArtReported.Value.Reported = true;
            Log.Warning("The launch art is missing from " + Path.Combine(BuiltinResources.Root, "launch") + "; the launch screens use flat colours");
        }
        return sprite;
    }

    private sealed class ArtReport
    {
        public bool Reported;
    }

    private static readonly EngineSlot<ArtReport> missingArtReported = new(() => new ArtReport());

    private static Button ButtonNode(SceneObject parent, string name, Vector2 position, Vector2 size, string text, string art, Color flat)
    {
        var node = Node(parent, name, position, size);
        Picture(node, art, flat, sliced: true).RaycastTarget = true;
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

    private static SceneObject Stretched(SceneObject parent, string name)
    {
        var node = new SceneObject(name);
        var t = node.AddComponent<UiTransform>();
        t.SetParent(parent.Transform, false);
        t.Stretch();
        return node;
    }

    /// <summary>A node held at a corner of its parent (<paramref name="corner"/> 0 or 1 on each axis), offset from it.</summary>
    private static SceneObject Cornered(SceneObject parent, string name, Vector2 corner, Vector2 offset, Vector2 size)
    {
        var node = Node(parent, name, Vector2.Zero, size);
        var t = node.GetComponent<UiTransform>()!;
        t.AnchorMin = corner;
        t.AnchorMax = corner;
        t.AnchoredPosition = offset;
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
