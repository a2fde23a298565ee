using QuartzHaven.Engine;

namespace Vorn;

/// <summary>The engine's recycling list, telling the scripts of every drag before it handles the drag itself.</summary>
public class UILoopListView : ListView
{
    public Action<PointerEventData>? mOtherOnBeginDragAction;
    public Action<PointerEventData>? mOtherOnDragingAction;
    public Action<PointerEventData>? mOtherOnEndDragAction;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        mOtherOnBeginDragAction?.Invoke(eventData);
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        mOtherOnDragingAction?.Invoke(eventData);
        base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        mOtherOnEndDragAction?.Invoke(eventData);
        base.OnEndDrag(eventData);
    }
}
