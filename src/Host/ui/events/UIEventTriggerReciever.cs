/*
 * Turns four pointer callbacks into events that take no arguments. Each callback invokes its own
 * WiredEvent field and drops the event data, so listeners learn only that it happened. The
 * read-only properties return the same instances as the fields, so a listener added through either
 * one is run.
 */
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Pointer events on its object, turned into events wired in content or by scripts.</summary>
public sealed class UIEventTriggerReciever : Component, IPointerClickHandler, IPointerUpHandler, IPointerDownHandler, IDropHandler
{
    public sealed class PointerClickEvent : WiredEvent
    {
    }

    public sealed class PointerUpEvent : WiredEvent
    {
    }

    public sealed class PointerDownEvent : WiredEvent
    {
    }

    public sealed class DropEvent : WiredEvent
    {
    }

    /// <summary>
    /// Created with the component, so listeners can be added before any callback; the callbacks
    /// invoke these without a null check.
    /// </summary>
    public PointerClickEvent m_OnClick = new();
    public PointerUpEvent m_PointerUp = new();
    public PointerDownEvent m_PointerDown = new();
    public DropEvent m_OnDrop = new();

    public PointerClickEvent onClick => m_OnClick;

    public PointerUpEvent onPointerUp => m_PointerUp;

    public PointerDownEvent onPointerDown => m_PointerDown;

    public DropEvent onDrop => m_OnDrop;

    public void OnPointerClick(PointerEventData eventData) => m_OnClick.Invoke();

    public void OnPointerUp(PointerEventData eventData) => m_PointerUp.Invoke();

    public void OnPointerDown(PointerEventData eventData) => m_PointerDown.Invoke();

    public void OnDrop(PointerEventData eventData) => m_OnDrop.Invoke();
}
