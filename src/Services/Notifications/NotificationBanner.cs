/*
 * Builds a small canvas holding a strip and a text label, and has the engine destroy it after a
 * fixed time, so callers need not clean up.
 */
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>A strip at the top of the screen that shows a delivered notification for a few seconds.</summary>
public sealed class NotificationBanner : Component
{
    public const float Seconds = 4;

    public static NotificationBanner Show(string title, string body)
    {
        var root = new SceneObject("NotificationBanner");
        // One below the sandbox sheets, so an open sheet is drawn over the banner.
        root.AddComponent<Canvas>().SortingOrder = SandboxSheet.SortingOrder - 1;
        root.AddComponent<CanvasScaler>();
        var strip = new SceneObject("Strip");
        var t = strip.AddComponent<UiTransform>();
        t.SetParent(root.Transform, false);
        // Both anchors lie on the top edge and span the full width, so the size is relative
        // across: 40 units narrower than the canvas, 110 high, hanging 20 below the edge.
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(-40, 110);
        t.AnchoredPosition = new Vector2(0, -20);
        strip.AddComponent<Image>().Color = new Color(0.12f, 0.13f, 0.18f, 0.92f);
        var label = new SceneObject("Label");
        var lt = label.AddComponent<UiTransform>();
        lt.SetParent(t, false);
        lt.Stretch();
        var text = label.AddComponent<Text>();
        text.text = title + "\n" + body;
        text.FontSize = 26;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        var banner = root.AddComponent<NotificationBanner>();
        // Destroying the root takes the strip and label with it, and ends the returned banner.
        EngineObject.Destroy(root, Seconds);
        return banner;
    }
}
