/*
 * Relays pointer events received by one object to the other objects listed in eventHandlers. Each
 * component gets its engine callback and passes the list, the event data and the matching UiEvents
 * delegate to UIEventDelivery.ToTargets, which executes it on the targets in array order. T is
 * inferred from that delegate, so one helper serves clicks, presses, releases and drags.
 */
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Copies each click on its object to the click handlers on the target objects themselves (not their parents).</summary>
public sealed class UIEventDeliverer_PointerClick : Component, IPointerClickHandler
{
    public SceneObject[]? eventHandlers;

    public void OnPointerClick(PointerEventData eventData) => UIEventDelivery.ToTargets(eventHandlers, eventData, UiEvents.PointerClick);
}

public sealed class UIEventDeliverer_PointerDown : Component, IPointerDownHandler
{
    public SceneObject[]? eventHandlers;

    public void OnPointerDown(PointerEventData eventData) => UIEventDelivery.ToTargets(eventHandlers, eventData, UiEvents.PointerDown);
}

public sealed class UIEventDeliverer_PointerUp : Component, IPointerUpHandler
{
    public SceneObject[]? eventHandlers;

    public void OnPointerUp(PointerEventData eventData) => UIEventDelivery.ToTargets(eventHandlers, eventData, UiEvents.PointerUp);
}

/// <summary>
/// The list is read anew for each drag phase, so replacing it in mid-drag sends the remaining
/// phases to the new targets only.
/// </summary>
public sealed class UIEventDeliverer_PointerDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public SceneObject[]? eventHandlers;

    public void OnBeginDrag(PointerEventData eventData) => UIEventDelivery.ToTargets(eventHandlers, eventData, UiEvents.BeginDrag);

    public void OnDrag(PointerEventData eventData) => UIEventDelivery.ToTargets(eventHandlers, eventData, UiEvents.Drag);

    public void OnEndDrag(PointerEventData eventData) => UIEventDelivery.ToTargets(eventHandlers, eventData, UiEvents.EndDrag);
}

internal static class UIEventDelivery
{
    public static void ToTargets<T>(SceneObject[]? targets, PointerEventData eventData, Action<T, PointerEventData> call) where T : class
    {
        // An unset list delivers nothing, just as an empty one does.
        if (targets == null)
            return;
        foreach (var target in targets)
            UiEvents.Execute(target, eventData, call);
    }
}
