using PetHost.Engine.Core;

namespace PetHost.Engine.EventSystems;

/// <summary>One entry of an <see cref="EventTrigger"/>: the event it answers and the listeners it calls with the event's data.</summary>
[Serializable]
public class EventTriggerEntry
{
    /// <summary>The event this entry answers.</summary>
    public EventTriggerType EventId = EventTriggerType.PointerClick;

    [PersistentField]
    private UIEvent<BaseEventData> callback = new();

    /// <summary>The listeners, called with the event's data in the order added.</summary>
    public UIEvent<BaseEventData> Callback => callback;
}
