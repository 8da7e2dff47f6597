namespace Engine;

/// <summary>Told when the pointer that pressed this object is released, wherever it is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
