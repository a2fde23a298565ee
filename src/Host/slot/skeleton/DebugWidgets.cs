/*
 * Builds the overlay's controls from bare scene objects, each parented first and then placed and
 * sized. Button and Stepper both use Label for their text, and Stepper is itself made of two
 * unlabelled Buttons. The caller keeps the returned objects to switch them on and off, and the
 * returned count text to update it.
 */
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>The plain buttons and steppers of the developer overlay, built in code.</summary>
internal static class DebugWidgets
{
    /// <summary>A white button at 60 % opacity with a colour tint and a centred label that lets input through.</summary>
    public static SceneObject Button(UiTransform parent, string name, string label, Vector2 position, Vector2 size, Action onClick)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<UiTransform>();
        rect.SetParent(parent, false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0.6f);
        var button = o.AddComponent<Engine.Button>();
        button.TargetGraphic = image;
        button.onClick.AddListener(onClick);
        // An empty label creates no text object, which the stepper relies on for its two halves.
        if (label.Length > 0)
            Label(rect, "Text", label, Vector2.Zero, size);
        return o;
    }

    /// <summary>A stepper: left and right buttons around a count text; inactive until shown.</summary>
    public static (SceneObject Stepper, Text Count) Stepper(UiTransform parent, string name, Vector2 position, Action left, Action right)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<UiTransform>();
        rect.SetParent(parent, false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(120, 50);
        // Each half is 60 wide and shifted by 30, so the two meet in the middle and fill the 120
        // width: -60 to 0 and 0 to 60.
        Button(rect, "left", "", new Vector2(-30, 0), new Vector2(60, 50), left);
        Button(rect, "right", "", new Vector2(30, 0), new Vector2(60, 50), right);
        // The count text spans both halves, so they can be pressed only because Label turns off
        // its raycast target.
        var text = Label(rect, "Text", "显示: 0", Vector2.Zero, new Vector2(120, 50));
        // Inactive because stepping has no meaning until a hide press has filled a list; Swap
        // activates it then.
        o.SetActive(false);
        return (o, text);
    }

    private static Text Label(UiTransform parent, string name, string value, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<UiTransform>();
        rect.SetParent(parent, false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var text = o.AddComponent<Text>();
        text.text = value;
        text.FontSize = 24;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.Black;
        // The text covers the button it belongs to and would otherwise take the presses meant for
        // it.
        text.RaycastTarget = false;
        return text;
    }
}
