using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The plain sheet a stand-in service shows where a real one would show its own screen: a title, a text and
/// a row of buttons over a dimmed screen. It says that it is a sandbox. Without a window nobody can press a
/// button, so the sheet answers on the next frame with the button named by the subject's choice setting.
/// </summary>
public sealed class SandboxSheet
{
    public const int SortingOrder = 30000;

    private SandboxSheet(SceneObject root) => Root = root;

    /// <summary>The sheet's canvas; null once answered, and always null without a window.</summary>
    public SceneObject? Root { get; private set; }

    /// <summary>Shows the sheet; <paramref name="answered"/> gets the index of the pressed button, on the main thread.</summary>
    public static SandboxSheet? Show(string subject, string title, string body, IReadOnlyList<string> buttons, Action<int> answered)
    {
        var runtime = Runtime.Current;
        if (runtime.Options.Headless)
        {
            var choice = Math.Clamp(Settings.GetInt(Sandbox.ChoiceSetting(subject), 0), 0, buttons.Count - 1);
            runtime.MainThread.Post(() => answered(choice));
            return null;
        }
        return Build(title, body, buttons, answered);
    }

    private static SandboxSheet Build(string title, string body, IReadOnlyList<string> buttons, Action<int> answered)
    {
        var root = new SceneObject("SandboxSheet");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        var sheet = new SandboxSheet(root);

        var dim = Child(root, "Dim", Vector2.Zero, Vector2.Zero);
        ((UiTransform)dim.Transform).Stretch();
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);

        var panel = Child(root, "Panel", Vector2.Zero, new Vector2(760, 420));
        panel.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.97f);
        Label(panel, "Title", new Vector2(0, 150), new Vector2(700, 60), "Sandbox: " + title, 34);
        Label(panel, "Body", new Vector2(0, 30), new Vector2(700, 170), body + "\n(No real service is reached.)", 24);

        var width = 700f / buttons.Count;
        for (var i = 0; i < buttons.Count; i++)
        {
            var index = i;
            var x = -350 + width * (i + 0.5f);
            var o = Child(panel, "Button" + i, new Vector2(x, -150), new Vector2(width - 20, 70));
            o.AddComponent<Image>().Color = i == 0 ? new Color(0.25f, 0.55f, 0.95f) : new Color(0.6f, 0.6f, 0.65f);
            o.AddComponent<Button>().onClick.AddListener(() => sheet.Answer(index, answered));
            var label = Label(o, "Label", Vector2.Zero, Vector2.Zero, buttons[i], 28);
            ((UiTransform)label.Transform).Stretch();
        }
        return sheet;
    }

    private void Answer(int index, Action<int> answered)
    {
        if (Root == null)
            return;
        EngineObject.Destroy(Root);
        Root = null;
        answered(index);
    }

    internal static SceneObject Child(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        var t = o.AddComponent<UiTransform>();
        t.SetParent(parent.Transform, false);
        t.AnchoredPosition = position;
        t.SizeDelta = size;
        return o;
    }

    internal static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, string content, int fontSize)
    {
        var text = Child(parent, name, position, size).AddComponent<Text>();
        text.text = content;
        text.FontSize = fontSize;
        text.Color = new Color(0.1f, 0.1f, 0.15f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
