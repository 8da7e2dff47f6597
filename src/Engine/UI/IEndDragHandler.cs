namespace Engine;

/// <summary>Told when the pointer dragging this object is released, wherever it is then.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
