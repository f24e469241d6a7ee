namespace Zarvo.Engine;

/// <summary>One entry of an <see cref="EventTrigger"/>: the event it answers and its listeners.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerEntry(EventTriggerType eventId)
    {
        EventId = eventId;
    }

    public EventTriggerType EventId { get; }

    public UiEvent<PointerEventData> Callback { get; } = new();
}
