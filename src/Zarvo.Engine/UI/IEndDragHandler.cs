namespace Zarvo.Engine;

/// <summary>A component that the event system tells when the press of a drag ended.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
