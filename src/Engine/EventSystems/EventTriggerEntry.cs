using PetHost.Engine.UI;

namespace PetHost.Engine.EventSystems;

/// <summary>One entry of an <see cref="EventTrigger"/>: the event it answers and the listeners it calls with the event's data.</summary>
public class EventTriggerEntry
{
    /// <summary>The event this entry answers.</summary>
    public EventTriggerType EventId { get; set; } = EventTriggerType.PointerClick;

    /// <summary>The listeners, called with the event's data in the order added.</summary>
    public UIEvent<BaseEventData> Callback { get; } = new();
}
