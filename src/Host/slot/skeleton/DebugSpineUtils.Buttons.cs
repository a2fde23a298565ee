/*
 * Handles the button presses of the debug overlay for two independent groups, skeletons and
 * particle systems, which share the same helpers. A hide press fills the group's list with the
 * objects it deactivated and sets the group's counter to 0. The step buttons then move that
 * counter, and ShowFirst makes the listed objects match it. The restore press reactivates the
 * objects and empties the list. A counter has to stay between 0 and its list's length, because the
 * steps also use it as an index.
 */
using System.Globalization;
using QuartzHaven.Engine;

namespace QuartzHaven;

// The handlers belong to the overlay's own buttons; the overlay offers the scripts nothing to call.
public sealed partial class DebugSpineUtils
{
    private const string SpinePathPrefix = "Current spine path is : ";
    private const string ParticlePathPrefix = "Current particle path is : ";

    [ScriptHidden]
    public void OnClickBtn1()
    {
        Logger.Log("onClickBtn1");
        var hidden = HideAll<SkeletonGraphic>(mSpineList);
        Swap(btn1, btn2, btn_step1, spineMaskObj, true);
        // HideAll appends to the list, so this total agrees with the one the steps show only if
        // the list was empty before; OnClickBtn2 empties it before this button comes back.
        SetText(spineStepText, string.Format(CultureInfo.InvariantCulture, "显示:0/{0}", hidden));
        show_spine_count = 0;
    }

    [ScriptHidden]
    public void OnClickBtn2()
    {
        Logger.Log("onClickBtn2");
        RestoreAll(mSpineList);
        Swap(btn1, btn2, btn_step1, spineMaskObj, false);
        SetText(spineStepText, "显示: 0");
        show_spine_count = 0;
    }

    [ScriptHidden]
    public void OnClickBtn3()
    {
        Logger.Log("onClickBtn3");
        var hidden = HideAll<ParticleSystem>(mParticleList);
        Swap(btn3, btn4, btn_step2, particleMaskObj, true);
        SetText(particleStepText, string.Format(CultureInfo.InvariantCulture, "显示:0/{0}", hidden));
        show_particle_count = 0;
    }

    [ScriptHidden]
    public void OnClickBtn4()
    {
        Logger.Log("onClickBtn4");
        RestoreAll(mParticleList);
        Swap(btn3, btn4, btn_step2, particleMaskObj, false);
        SetText(particleStepText, "显示: 0");
        show_particle_count = 0;
    }

    [ScriptHidden]
    public void OnClickBtnStep1Right()
    {
        Logger.Log("onClickBtnStep1Right");
        StepRight(mSpineList, ref show_spine_count, SpinePathPrefix, spineStepText);
    }

    [ScriptHidden]
    public void OnClickBtnStep1Left()
    {
        Logger.Log("onClickBtnStep1Left");
        StepLeft(mSpineList, ref show_spine_count, SpinePathPrefix, spineStepText);
    }

    [ScriptHidden]
    public void OnClickBtnStep2Right()
    {
        Logger.Log("onClickBtnStep2Right");
        StepRight(mParticleList, ref show_particle_count, ParticlePathPrefix, particleStepText);
    }

    [ScriptHidden]
    public void OnClickBtnStep2Left()
    {
        Logger.Log("onClickBtnStep2Left");
        StepLeft(mParticleList, ref show_particle_count, ParticlePathPrefix, particleStepText);
    }

    /// <summary>
    /// Deactivates the object of every active component of the kind below the debug root; returns how many.
    /// All are found before any is hidden, so one inside another is listed too and can be shown on its own.
    /// </summary>
    private int HideAll<T>(List<SceneObject> list) where T : Component
    {
        // Looked up at each press, so a changed debugRootPath counts from the next hide; without
        // such an object the text reads 0/0.
        if (SceneObject.Find(debugRootPath) is not { } root)
            return 0;
        var hidden = 0;
        foreach (var c in root.GetComponentsInChildren<T>())
        {
            // The whole object goes inactive, not just the component, so its children disappear
            // with it.
            c.SceneObject.SetActive(false);
            list.Add(c.SceneObject);
            hidden++;
        }
        return hidden;
    }

    private static void RestoreAll(List<SceneObject> list)
    {
        foreach (var o in list)
        {
            // Objects can be destroyed while they are listed, and those are left alone.
            if (!o.IsDestroyed)
                o.SetActive(true);
        }
        // Left in place, the old entries would be stepped through again after the next hide.
        list.Clear();
    }

    /// <summary>
    /// With hiding true the hide button gives way to the restore button, the stepper and the mask;
    /// false reverses all four.
    /// </summary>
    private static void Swap(SceneObject? hide, SceneObject? show, SceneObject? stepper, SceneObject? mask, bool hiding)
    {
        hide?.SetActive(!hiding);
        show?.SetActive(hiding);
        stepper?.SetActive(hiding);
        mask?.SetActive(hiding);
    }

    private static void StepRight(List<SceneObject> list, ref int count, string prefix, Text? text)
    {
        if (count == list.Count)
            return;
        // Read before the increment, because the entry to reveal sits at the old count: from 0 of
        // 3, entry 0 is shown and the text becomes 1/3.
        var shown = list[count];
        count++;
        ShowFirst(list, count);
        Logger.Log("{0}{1}", prefix, PathOf(shown));
        SetText(text, string.Format(CultureInfo.InvariantCulture, "显示:{0}/{1}", count, list.Count));
    }

    private static void StepLeft(List<SceneObject> list, ref int count, string prefix, Text? text)
    {
        if (count == 0)
            return;
        count--;
        ShowFirst(list, count);
        // After the decrement, count is the index of the entry just hidden: from 2 of 3, entry 1
        // is hidden and logged, and the text becomes 1/3.
        Logger.Log("{0}{1}", prefix, PathOf(list[count]));
        SetText(text, string.Format(CultureInfo.InvariantCulture, "显示:{0}/{1}", count, list.Count));
    }

    /// <summary>Items below <paramref name="count"/> active, the rest inactive; destroyed ones are passed over.</summary>
    private static void ShowFirst(List<SceneObject> list, int count)
    {
        // Sets the whole list and not just the entry that changed, so an object switched on or off
        // elsewhere falls back in line at the next step.
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].IsDestroyed)
                list[i].SetActive(i < count);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is { IsDestroyed: false })
            text.text = value;
    }
}
