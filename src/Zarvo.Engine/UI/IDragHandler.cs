namespace Zarvo.Engine;

/// <summary>A component that the event system tells when the pointer moved during a drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
