/*
 * Builds the overlay at start and holds the state that its button handlers work on. OnStart makes
 * sure UIRoot has a frame-rate readout, then creates a layer below the debug root with a mask, a
 * hide button, a restore button and a stepper for each of the two groups. The handlers switch
 * these objects through the fields assigned here, and use PathOf to log where a stepped object
 * sits.
 */
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// A developer overlay that hides every skeleton (or every particle system) of the UI and brings them back
/// one at a time, logging each one's path, to find the one that costs frame time or draws wrongly.
/// </summary>
public sealed partial class DebugSpineUtils : Component
{
    public string debugRootPath = "UIRoot/Layers";
    /// <summary>
    /// Filled by a hide press and emptied by a restore press; its order is the order in which the
    /// stepper reveals the objects.
    /// </summary>
    public List<SceneObject> mSpineList = new();
    public List<SceneObject> mParticleList = new();
    public SceneObject? btn1;
    public SceneObject? btn2;
    public SceneObject? btn3;
    public SceneObject? btn4;
    public SceneObject? spineMaskObj;
    public SceneObject? particleMaskObj;
    public SceneObject? btn_step1;
    public SceneObject? btn_step2;
    /// <summary>
    /// While stepping, the number of leading entries of mSpineList that are active, from 0 to the
    /// list's length.
    /// </summary>
    public int show_spine_count;
    public int show_particle_count;

    private Text? spineStepText;
    private Text? particleStepText;

    protected override void OnStart()
    {
        // Done before the debug root is looked up, so the readout appears even when no layer can
        // be built; the check avoids a second one.
        if (SceneObject.Find("UIRoot") is { } uiRoot && uiRoot.GetComponent<HUDFPS>() == null)
            uiRoot.AddComponent<HUDFPS>();
        var root = SceneObject.Find(debugRootPath);
        if (root == null)
        {
            Logger.Log("DebugSpineUtils: no object at {0}", debugRootPath);
            return;
        }
        var layer = new SceneObject("DebugLayer");
        var rect = layer.AddComponent<UiTransform>();
        rect.SetParent(root.Transform, false);
        rect.LocalPosition = Vector3.Zero;
        rect.LocalRotation = Quaternion.Identity;
        rect.LocalScale = Vector3.One;
        layer.KeepAcrossSceneLoads();
        rect.Stretch();
        var canvas = layer.AddComponent<Canvas>();
        // With its own sorting order the layer does not depend on its place among its siblings to
        // be drawn above lower-ordered canvases.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 9000;

        // The masks are created before the buttons because they stretch over the whole layer, and
        // would lie over the buttons if added later.
        spineMaskObj = Mask(rect, "spine_mask");
        particleMaskObj = Mask(rect, "particle_mask");
        btn1 = DebugWidgets.Button(rect, "btn1", "隐藏骨骼", new Vector2(-280, 120), new Vector2(120, 50), OnClickBtn1);
        btn2 = DebugWidgets.Button(rect, "btn2", "显示骨骼", new Vector2(-280, 40), new Vector2(120, 50), OnClickBtn2);
        btn3 = DebugWidgets.Button(rect, "btn3", "隐藏粒子", new Vector2(-280, -40), new Vector2(120, 50), OnClickBtn3);
        btn4 = DebugWidgets.Button(rect, "btn4", "显示粒子", new Vector2(-280, -120), new Vector2(120, 50), OnClickBtn4);
        // Nothing is hidden yet, so only the two hide buttons start active; masks and steppers are
        // already inactive when their builders return them.
        btn2.SetActive(false);
        btn4.SetActive(false);
        (btn_step1, spineStepText) = DebugWidgets.Stepper(rect, "btn_step1", new Vector2(-150, 40), OnClickBtnStep1Left, OnClickBtnStep1Right);
        (btn_step2, particleStepText) = DebugWidgets.Stepper(rect, "btn_step2", new Vector2(-150, -120), OnClickBtnStep2Left, OnClickBtnStep2Right);
    }

    private static SceneObject Mask(UiTransform parent, string name)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<UiTransform>();
        rect.SetParent(parent, false);
        rect.Stretch();
        o.AddComponent<VnEmpty4Raycast>();
        o.SetActive(false);
        return o;
    }

    /// <summary>The names from the scene root down to the object, joined by "/".</summary>
    [ScriptHidden]
    public static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent)
            names.Add(t.SceneObject.Name);
        // The walk goes from the object up to the root, so the names are collected in reverse.
        names.Reverse();
        return string.Join("/", names);
    }
}
