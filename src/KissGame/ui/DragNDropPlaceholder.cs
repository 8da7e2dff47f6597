using Engine;

namespace KissGame.UI;

/// <summary>
/// A slot that draggable objects can be dropped into: one object or many, any object or only the listed
/// ones. A world slot needs a 2D collider and an interface slot a graphic that catches the pointer, so
/// the drop reaches it.
/// </summary>
public class DragNDropPlaceholder : Behaviour, IDropHandler
{
    public bool allowMultipleObjects;
    public bool onlyAllowedObjects;
    public DragNDropObject[] allowedObjects = Array.Empty<DragNDropObject>();
    public DragNDropItemDroppedEvent onItemDropped = new();

    /// <summary>The first draggable object among the slot's children; none when it has none.</summary>
    public DragNDropObject? item
    {
        get
        {
            var t = transform;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).sceneObject.GetComponent<DragNDropObject>() is { } found && !found.isDestroyed) return found;
            return null;
        }
    }

    public void OnDrop(PointerEventData eventData)
    {
        var run = RunContext.Get<DragNDropRunState>();
        var dragged = run.draggingObject is { isDestroyed: false } so ? so.GetComponent<DragNDropObject>() : null;
        if (dragged is null) return;
        bool hasRoom = allowMultipleObjects || item is null;
        bool allowed = !onlyAllowedObjects || CheckAllowedObjects(dragged.sceneObject);
        // A refused drop changes nothing: the object goes back to the slot it came from.
        if (hasRoom && allowed) run.currentPlaceholder = this;
    }

    public bool CheckAllowedObjects(SceneObject obj)
    {
        for (int i = 0; i < allowedObjects.Length; i++)
            if (allowedObjects[i] is { } a && !a.isDestroyed && a.sceneObject == obj) return true;
        return false;
    }
}
