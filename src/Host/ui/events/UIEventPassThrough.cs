/*
 * Forwards selected pointer events to the next object hit under the pointer. Each handler tests
 * its own bit of UIEventMask and, if it is set, calls PassOn, which raycasts again, finds this
 * object among the hits and executes the event on the entry after it. With the bit clear nothing
 * is forwarded.
 */
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Each value is a separate bit so that they combine: a mask of 10 (2 + 8) forwards presses and
/// clicks but not releases.
/// </summary>
[Flags]
public enum UIEventType
{
    IPointerDownHandler = 2,
    IPointerUpHandler = 4,
    IPointerClickHandler = 8,
}

/// <summary>
/// Lets the chosen pointer events fall through its object to whatever lies directly below it, as if this
/// object were not there for them.
/// </summary>
public sealed class UIEventPassThrough : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEventType UIEventMask;
    public List<RaycastResult> results = new();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (UIEventMask.HasFlag(UIEventType.IPointerDownHandler))
            PassOn(eventData, UiEvents.PointerDown);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (UIEventMask.HasFlag(UIEventType.IPointerUpHandler))
            PassOn(eventData, UiEvents.PointerUp);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (UIEventMask.HasFlag(UIEventType.IPointerClickHandler))
            PassOn(eventData, UiEvents.PointerClick);
    }

    private void PassOn<T>(PointerEventData eventData, Action<T, PointerEventData> call) where T : class
    {
        results.Clear();
        EventSystem.Current.RaycastAll(eventData, results);
        // Stops one short of the end because the last hit has nothing after it to receive the
        // event.
        for (var i = 0; i < results.Count - 1; i++)
        {
            if (results[i].SceneObject == SceneObject)
            {
                UiEvents.ExecuteHierarchy(results[i + 1].SceneObject, eventData, call);
                return;
            }
        }
    }
}
