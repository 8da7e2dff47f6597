using Engine;
using KissGame.UI;

namespace KissGame.Gameplay;

/// <summary>
/// Dragging clothes onto the girl in the dress-up room. Each wardrobe page's item grid is the items'
/// home slot; a slot over each of the girl's layers accepts only that layer's items. An item dropped on
/// its layer dresses the girl as a tap on it does (its button's own listeners) and goes back to its
/// place in the wardrobe; anything else sends it home on its own.
/// </summary>
public class DressUpDragAndDrop : Behaviour
{
    /// <summary>The wardrobe grids the items live in.</summary>
    public DragNDropPlaceholder[] homes = Array.Empty<DragNDropPlaceholder>();

    /// <summary>The slots over the girl's layers.</summary>
    public DragNDropPlaceholder[] layerSlots = Array.Empty<DragNDropPlaceholder>();

    private readonly Dictionary<DragNDropObject, (DragNDropPlaceholder home, int index)> _places = new();
    private Action<SceneObject, bool>? _onLayer, _onHome;

    protected override void Start()
    {
        _onLayer = OnDroppedOnLayer;
        _onHome = OnDroppedHome;
        foreach (var home in homes)
        {
            if (!IsAlive(home)) continue;
            home.onItemDropped.AddListener(_onHome);
            var t = home.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                // Items always come back to where the designer put them, so that place is theirs for good.
                if (t.GetChild(i).sceneObject.GetComponent<DragNDropObject>() is { } item) _places[item] = (home, i);
            }
        }
        foreach (var slot in layerSlots)
            if (IsAlive(slot)) slot.onItemDropped.AddListener(_onLayer);
    }

    protected override void OnDestroy()
    {
        foreach (var home in homes)
            if (IsAlive(home) && _onHome is not null) home.onItemDropped.RemoveListener(_onHome);
        foreach (var slot in layerSlots)
            if (IsAlive(slot) && _onLayer is not null) slot.onItemDropped.RemoveListener(_onLayer);
    }

    private void OnDroppedOnLayer(SceneObject item, bool allowed)
    {
        var drag = item.GetComponent<DragNDropObject>();
        if (drag is null || !_places.TryGetValue(drag, out var place)) return;
        if (allowed) item.GetComponent<Button>()?.onClick.Invoke();
        PutBack(drag, place.home, place.index);
    }

    private void OnDroppedHome(SceneObject item, bool allowed)
    {
        var drag = item.GetComponent<DragNDropObject>();
        if (drag is not null && _places.TryGetValue(drag, out var place)) PutBack(drag, place.home, place.index);
    }

    private static void PutBack(DragNDropObject item, DragNDropPlaceholder home, int index)
    {
        var t = item.transform;
        if (t.parent != home.transform) t.SetParent(home.transform, worldPositionStays: false);
        t.SetSiblingIndex(index);
        t.localPosition = System.Numerics.Vector3.Zero;
    }
}
