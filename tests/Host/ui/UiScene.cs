using System.Numerics;
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven.Host.Tests;

/// <summary>Builders for the UI component tests: canvases, rectangles, swipes through the input queue, and a table view.</summary>
internal static class UiScene
{
    public const float Frame = 1 / 60f;

    public static Canvas Canvas(string name = "Canvas") => new SceneObject(name).AddComponent<Canvas>();

    /// <summary>A rectangle centred on its anchor in the middle of the parent; an inactive one waits for its fields before it is created.</summary>
    public static UiTransform Rect(Component parent, string name, float x, float y, float w, float h, bool active = true)
    {
        var o = new SceneObject(name);
        if (!active)
            o.SetActive(false);
        var t = o.AddComponent<UiTransform>();
        t.SetParent(parent.Transform, false);
        t.AnchoredPosition = new Vector2(x, y);
        t.SizeDelta = new Vector2(w, h);
        return t;
    }

    public static T Add<T>(Component parent, string name, float x, float y, float w, float h) where T : Component =>
        Rect(parent, name, x, y, w, h).SceneObject.AddComponent<T>();

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and releases there.</summary>
    public static void Swipe(Runtime engine, Vector2 from, Vector2 to, int steps, bool release = true)
    {
        engine.Input.Enqueue(InputEvent.Down(from.X, from.Y));
        engine.Step(Frame);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / steps);
            engine.Input.Enqueue(InputEvent.Move(p.X, p.Y));
            engine.Step(Frame);
        }
        if (!release)
            return;
        engine.Input.Enqueue(InputEvent.Up(to.X, to.Y));
        engine.Step(Frame);
    }

    public static void Click(Runtime engine, float x, float y)
    {
        engine.Input.Enqueue(InputEvent.Down(x, y));
        engine.Input.Enqueue(InputEvent.Up(x, y));
        engine.Step(Frame);
    }

    /// <summary>An animator whose state "scroll" moves its object from the top of a 600-high view (time 0) to its bottom (time 1).</summary>
    public static AnimatorController ScrollPose(string property = "AnchoredPosition.y", float from = 300, float to = -300)
    {
        var clip = new AnimationClip("row-scroll") { WrapMode = ClipWrapMode.ClampForever };
        clip.Length = 1;
        clip.SetCurve("", typeof(UiTransform), property, Curve.Linear(0, from, 1, to));
        var layer = new AnimatorLayer { Name = "Base" };
        layer.States.Add(new AnimatorState { Name = "scroll", Clip = clip });
        var controller = new AnimatorController();
        controller.Layers.Add(layer);
        return controller;
    }

    /// <summary>
    /// A 400 x 600 table view in the middle of the screen, dragged vertically through its controller; rows
    /// come from an inactive template with the "scroll" pose. The view waits inactive until the caller has set
    /// it up and calls <c>SetActive(true)</c>.
    /// </summary>
    public static T Table<T>(float sensitivity = 1) where T : UITableView
    {
        var canvas = Canvas();
        var viewRect = Rect(canvas, "table", 0, 0, 400, 600, active: false);
        var viewObject = viewRect.SceneObject;
        viewObject.AddComponent<Image>();
        var controller = viewObject.AddComponent<GlideScrollView.ScrollPositionController>();
        controller.scrollSensitivity = sensitivity;
        var view = viewObject.AddComponent<T>();
        view.scrollPositionController = controller;
        view.cellInterval = 0.1f;
        view.cellOffset = 0;
        var template = Rect(canvas, "row", 0, 0, 380, 40, active: false);
        template.SceneObject.AddComponent<Animator>().runtimeAnimatorController = ScrollPose();
        template.SceneObject.AddComponent<UITableViewCell>();
        view.cellBase = template.SceneObject;
        view.cellContainer = viewRect;
        return view;
    }

    public static List<TableViewCellData> Rows(params int[] types) =>
        types.Select((t, i) => new TableViewCellData(i, t)).ToList();

    public static IEnumerable<UITableViewCell> Shown(UITableView view) =>
        view.cells.OfType<UITableViewCell>().Where(c => c.SceneObject.ActiveSelf);
}
