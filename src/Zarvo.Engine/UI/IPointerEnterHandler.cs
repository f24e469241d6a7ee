namespace Zarvo.Engine;

/// <summary>A component that the event system tells when the pointer moved onto the element.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
