/*
 * Forwards drag and drop events from the event system to the script delegates in its public
 * fields, within the same call, through one shared null-checking relay.
 */
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;

namespace LuaFramework;

/// <summary>Relays the drags and drops of a user-interface element to script callbacks.</summary>
public sealed class DragAgent : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public Action<PointerEventData>? onBeginDragHandler;

    public Action<PointerEventData>? onDragHandler;

    public Action<PointerEventData>? onEndDragHandler;

    public Action<PointerEventData>? onDropHandle;

    public void OnBeginDrag(PointerEventData eventData) => Relay(onBeginDragHandler, eventData);

    public void OnDrag(PointerEventData eventData) => Relay(onDragHandler, eventData);

    public void OnEndDrag(PointerEventData eventData) => Relay(onEndDragHandler, eventData);

    public void OnDrop(PointerEventData eventData) => Relay(onDropHandle, eventData);

    /// <summary>
    /// The field is read afresh at each event and passed in, so a script can set, replace or clear
    /// a callback between events; a null one just ends the relay.
    /// </summary>
    private static void Relay(Action<PointerEventData>? callback, PointerEventData? eventData)
    {
        if (callback is not null && eventData is not null)
        {
            callback(eventData);
        }
    }
}
