namespace Engine;

/// <summary>Told at a press that may become a drag of this object; it may turn off the drag threshold (sliders do).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
