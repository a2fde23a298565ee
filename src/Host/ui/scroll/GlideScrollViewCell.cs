using QuartzHaven.Engine;

namespace GlideScrollView;

/// <summary>
/// One pooled cell of a <see cref="GlideScrollView{TData, TContext}"/>. The view hands it a data item when it
/// starts showing one and a position (a fraction of the viewport) whenever the list moves; a subclass turns
/// both into what the player sees.
/// </summary>
public class GlideScrollViewCell<TData, TContext> : Component
    where TContext : class
{
    /// <summary>The data item shown; -1 for a cell that has shown nothing yet.</summary>
    public int DataIndex { get; set; } = -1;

    public TContext? Context { get; protected set; }

    /// <summary>Whether the cell's own object is switched on, whatever its parents are.</summary>
    public virtual bool IsVisible => SceneObject.ActiveSelf;

    public virtual void SetContext(TContext? context) => Context = context;

    public virtual void SetVisible(bool visible)
    {
        if (SceneObject.ActiveSelf != visible)
            SceneObject.SetActive(visible);
    }

    public virtual void UpdateContent(TData itemData)
    {
    }

    public virtual void UpdatePosition(float position)
    {
    }
}

/// <summary>The context of views whose cells share nothing.</summary>
public sealed class GlideScrollViewNullContext
{
}

public class GlideScrollViewCell<TData> : GlideScrollViewCell<TData, GlideScrollViewNullContext>
{
}
