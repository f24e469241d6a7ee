namespace Zarvo.Engine;

/// <summary>A component that the event system tells when the press that began on the element ended (wherever the pointer is).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
