namespace Zarvo.Engine;

/// <summary>A component that the event system tells when the mouse wheel turned over the element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
