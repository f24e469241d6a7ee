namespace Zarvo.Engine;

/// <summary>
/// Hands pointer events to listeners. It claims only the events it has entries for, so a trigger that listens to
/// clicks inside a scroll view leaves the drags to the scroll view. Entries and listeners are run-time state:
/// a clone starts with none.
/// </summary>
public class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [NonSerialized] private readonly List<EventTriggerEntry> _triggers = [];

    /// <summary>The entries in the order they run; several entries may answer the same event.</summary>
    public List<EventTriggerEntry> Triggers => _triggers;

    /// <summary>Adds an entry for <paramref name="eventId"/> and returns it.</summary>
    public EventTriggerEntry AddEntry(EventTriggerType eventId)
    {
        var entry = new EventTriggerEntry(eventId);
        _triggers.Add(entry);
        return entry;
    }

    /// <summary>Adds a listener to the first entry for <paramref name="eventId"/>, adding the entry if there is none.</summary>
    public void AddListener(EventTriggerType eventId, Action<PointerEventData> listener)
    {
        foreach (var entry in _triggers)
        {
            if (entry.EventId != eventId) continue;
            entry.Callback.AddListener(listener);
            return;
        }
        AddEntry(eventId).Callback.AddListener(listener);
    }

    public bool Handles(EventTriggerType eventId)
    {
        foreach (var entry in _triggers)
        {
            if (entry.EventId == eventId) return true;
        }
        return false;
    }

    private void Execute(EventTriggerType eventId, PointerEventData eventData)
    {
        // By index: a listener may add entries.
        for (var i = 0; i < _triggers.Count; i++)
        {
            var entry = _triggers[i];
            if (entry.EventId == eventId) entry.Callback.Invoke(eventData);
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);

    public void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);
}
