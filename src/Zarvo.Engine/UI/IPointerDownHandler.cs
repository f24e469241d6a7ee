namespace Zarvo.Engine;

/// <summary>A component that the event system tells when a press began on the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
