using Zarvo.Engine;

namespace Zarvo.Game.Frame;

/// <summary>
/// A text that also reports pointer down, pointer up and click. It puts three entries on the object's event
/// trigger (adding one if there is none) at creation; each entry calls whoever is subscribed when the event
/// fires, so a subscription made after creation is heard as well.
/// </summary>
public sealed class UITouchable : Label
{
    public event Action? onPointerDown;
    public event Action? onPointerUp;
    public event Action? onPointerClick;

    protected override void Awake()
    {
        base.Awake();
        var trigger = GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
        trigger.AddEntry(EventTriggerType.PointerDown).Callback.AddListener(_ => onPointerDown?.Invoke());
        trigger.AddEntry(EventTriggerType.PointerUp).Callback.AddListener(_ => onPointerUp?.Invoke());
        trigger.AddEntry(EventTriggerType.PointerClick).Callback.AddListener(_ => onPointerClick?.Invoke());
    }
}
