namespace QuartzHaven.Engine;

/// <summary>One row (or column) of a <see cref="ListView"/>: a template's copy that the list reuses for whichever index scrolls into view.</summary>
public class ListViewItem : Component
{
    /// <summary>The data index shown; -1 while the item waits in the pool.</summary>
    public int ItemIndex { get; internal set; } = -1;

    public string TemplateName { get; internal set; } = "";

    public ListView? ListView { get; internal set; }

    public UiTransform UiTransform => (UiTransform)Transform;

    protected override void OnCreate()
    {
        if (Transform is not Engine.UiTransform)
            SceneObject.AddComponent<UiTransform>();
    }
}

/// <summary>A template the list copies by name, and the gap it leaves after each of its items.</summary>
public sealed class ListItemTemplate
{
    public ListItemTemplate(string name, SceneObject template, float padding = 0)
    {
        Name = name;
        Template = template;
        Padding = padding;
    }

    public string Name { get; }

    public SceneObject Template { get; }

    public float Padding { get; set; }
}
