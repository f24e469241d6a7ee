namespace Zarvo.Engine;

/// <summary>A component that the event system tells when a press began and ended on the element without turning into a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
