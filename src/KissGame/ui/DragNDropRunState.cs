using Engine;

namespace KissGame.UI;

/// <summary>The one drag of the run: the object being dragged (none between drags) and the slot it will go to.</summary>
public sealed class DragNDropRunState
{
    public SceneObject? draggingObject;
    public DragNDropPlaceholder? currentPlaceholder;
}
