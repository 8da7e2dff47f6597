namespace Engine;

/// <summary>Told when the pointer is pressed and released over this same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
