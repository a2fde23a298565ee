using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// A scroll view that nests inside another: a drag that starts along an axis this view does not scroll
/// belongs to the views around it from its start to its end, so an inner row can sit in an outer column.
/// </summary>
public sealed class MultiplyScrollView : ScrollView
{
    public bool routeToParent;

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ToAncestors(eventData, UiEvents.InitializePotentialDrag);
        base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        var d = eventData.Delta;
        var acrossRow = !horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y);
        var acrossColumn = !vertical && MathF.Abs(d.X) < MathF.Abs(d.Y);
        routeToParent = acrossRow || acrossColumn;
        if (routeToParent)
            ToAncestors(eventData, UiEvents.BeginDrag);
        else
            base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (routeToParent)
            ToAncestors(eventData, UiEvents.Drag);
        else
            base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (routeToParent)
            ToAncestors(eventData, UiEvents.EndDrag);
        else
            base.OnEndDrag(eventData);
        routeToParent = false;
    }

    /// <summary>Every handler of the kind on every ancestor, from the parent up, in component order.</summary>
    private void ToAncestors<T>(PointerEventData eventData, Action<T, PointerEventData> call) where T : class
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            UiEvents.Execute(t.SceneObject, eventData, call);
    }
}
