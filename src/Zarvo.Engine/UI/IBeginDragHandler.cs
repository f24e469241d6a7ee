namespace Zarvo.Engine;

/// <summary>A component that the event system tells when a press that began on the element moved beyond the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
