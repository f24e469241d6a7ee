namespace Zarvo.Engine;

/// <summary>A component that the event system tells when the pointer left the element.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
