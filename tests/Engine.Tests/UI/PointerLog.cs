/*
 * Records input callbacks as "name:event" strings so that tests can compare whole sequences. A
 * test replaces a component's log with its own list; when several components share that list, it
 * shows the order of events across objects. PointerLog takes the full set of pointer and drag
 * events, ClickLog only presses and clicks, and MouseLog the collider callbacks. The choice
 * matters, because an event can pass over an object without its handler and go to a parent.
 */
namespace Engine.Tests;

/// <summary>Writes every pointer event it gets as "object:event" into a shared list.</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> log = new();
    /// <summary>
    /// Holds the event object itself, not a copy, so read it while the state of interest lasts, for
    /// example before the release.
    /// </summary>
    public PointerEventData? last;

    private void Note(string what, PointerEventData data)
    {
        log.Add($"{name}:{what}");
        last = data;
    }

    public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("click", eventData);
    public void OnPointerEnter(PointerEventData eventData) => Note("enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Note("exit", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);
    public void OnDrag(PointerEventData eventData) => Note("drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);
    public void OnDrop(PointerEventData eventData) => Note("drop", eventData);
}

/// <summary>Only presses and clicks: what a plain button-like element handles.</summary>
public sealed class ClickLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> log = new();
    public void OnPointerDown(PointerEventData eventData) => log.Add($"{name}:down");
    public void OnPointerUp(PointerEventData eventData) => log.Add($"{name}:up");
    public void OnPointerClick(PointerEventData eventData) => log.Add($"{name}:click");
}

/// <summary>Writes the collider callbacks of its object into a shared list.</summary>
public sealed class MouseLog : Behaviour
{
    public List<string> log = new();
    protected override void OnMouseDown() => log.Add($"{name}:mouseDown");
    protected override void OnMouseUp() => log.Add($"{name}:mouseUp");
    protected override void OnMouseUpAsButton() => log.Add($"{name}:mouseUpAsButton");
    protected override void OnMouseDrag() => log.Add($"{name}:mouseDrag");
}
