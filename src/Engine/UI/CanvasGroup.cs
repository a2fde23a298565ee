namespace QuartzHaven.Engine;

/// <summary>
/// Settings shared by everything below an object: an opacity that multiplies down the hierarchy, whether the
/// controls below take input, and whether the graphics below catch pointer rays at all.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0, 1);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group from <paramref name="o"/> up to the root lets controls take input.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is { IsActiveAndEnabled: true, Interactable: false })
                return false;
        }
        return true;
    }
}
