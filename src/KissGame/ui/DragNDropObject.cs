using System.Numerics;
using Engine;

namespace KissGame.UI;

/// <summary>
/// An object the player drags with the pointer and drops into a <see cref="DragNDropPlaceholder"/>. A
/// drop that no slot takes sends it back to the slot it came from; one that came from no slot stays
/// where it was let go. A world object is dragged in world units through the main camera; an interface
/// object follows the pointer on its canvas.
/// </summary>
public class DragNDropObject : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>World units a second that time the move into the slot.</summary>
    public const float returnSpeed = 15f;

    /// <summary>The longest move into a slot, in seconds.</summary>
    public const float maxReturnSeconds = 0.4f;

    // Interface distances become world units at this rate when there is no camera to say.
    private const float FallbackPixelsPerUnit = 100f;

    public bool useTweenForReturn = true;
    public Ease easeType = Ease.InOutCubic;
    public UiEvent onDragStarted = new();
    public UiEvent onDragCompleted = new();

    public CanvasGroup? group;
    public BoxCollider2D? bc;
    public Vector3 initScale;
    public Vector3 tempV3;

    private Action<Vector3>? _worldStep;
    private Action<Vector2>? _screenStep;
    private Action? _complete;
    private TweenHandle _return;
    private Vector2 _homeAnchorMin, _homeAnchorMax, _homeSize, _homePosition;
    private bool _freedFromLayout;

    /// <summary>The object being dragged in this run; none between drags.</summary>
    public static SceneObject? draggingObject
    {
        get => RunContext.Get<DragNDropRunState>().draggingObject;
        set => RunContext.Get<DragNDropRunState>().draggingObject = value;
    }

    /// <summary>The slot the dragged object will go to; kept until the next drag starts.</summary>
    public static DragNDropPlaceholder? currentPlaceholder
    {
        get => RunContext.Get<DragNDropRunState>().currentPlaceholder;
        set => RunContext.Get<DragNDropRunState>().currentPlaceholder = value;
    }

    private bool isInterface => transform is RectTransform;

    protected override void Awake()
    {
        _worldStep = p => transform.position = p;
        _screenStep = PlaceAtScreenPoint;
        _complete = CompleteDrag;
        // The pointer router always looks for colliders through the main camera, so a world object
        // needs only its collider.
        if (isInterface)
        {
            group = GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
        }
        else
        {
            bc = GetComponent<BoxCollider2D>() ?? sceneObject.AddComponent<BoxCollider2D>();
            bc.isTrigger = true;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_return.isActive) _return.Cancel();
        draggingObject = sceneObject;
        var parent = transform.parent;
        currentPlaceholder = parent?.sceneObject.GetComponent<DragNDropPlaceholder>();
        initScale = transform.localScale;

        if (currentPlaceholder is not null)
        {
            // Out of the slot and over everything, where it is on screen now.
            var screen = ScreenPoint();
            var size = RectLayout.GetLocalRect(transform).size;
            transform.SetParent(transform.root, worldPositionStays: true);
            transform.SetAsLastSibling();
            if (transform is RectTransform rt) FreeFromLayout(rt, size, screen);
        }
        if (!isInterface && transform.parent is { } newParent)
        {
            var s = transform.localScale;
            var ps = newParent.lossyScale;
            tempV3 = new Vector3(Divide(s.X, ps.X), Divide(s.Y, ps.Y), Divide(s.Z, ps.Z));
            transform.localScale = tempV3;
        }
        if (group is not null) group.blocksRaycasts = false;
        if (bc is not null) bc.enabled = false;
        onDragStarted.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (isInterface) PlaceAtScreenPoint(eventData.position);
        else
        {
            var w = eventData.worldPosition;
            transform.position = new Vector3(w.X, w.Y, 0f);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (group is not null) group.blocksRaycasts = true;
        if (bc is not null) bc.enabled = true;

        var slot = currentPlaceholder;
        if (slot is not null && !slot.isDestroyed)
        {
            if (!useTweenForReturn) { CompleteDrag(); return; }
            float seconds = Math.Clamp(DistanceInWorldUnits(slot) / returnSpeed, 0f, maxReturnSeconds);
            _return = isInterface
                ? Tween.Value(this, ScreenPoint(), ScreenPointOf(slot.transform), seconds, _screenStep!)
                : Tween.Value(this, transform.position, WorldPointOf(slot.transform), seconds, _worldStep!);
            _return.SetEase(easeType).SetRealtime().OnComplete(_complete);
            return;
        }
        transform.localScale = initScale;
        draggingObject = null;
    }

    /// <summary>Settles the object in the current slot and tells the slot.</summary>
    public void CompleteDrag()
    {
        var slot = currentPlaceholder;
        if (slot is null || slot.isDestroyed || isDestroyed)
        {
            draggingObject = null;
            return;
        }
        transform.SetParent(slot.transform, worldPositionStays: false);
        if (transform is RectTransform rt && _freedFromLayout)
        {
            rt.anchorMin = _homeAnchorMin;
            rt.anchorMax = _homeAnchorMax;
            rt.sizeDelta = _homeSize;
            rt.anchoredPosition = _homePosition;
            _freedFromLayout = false;
        }
        transform.localPosition = Vector3.Zero;
        transform.localScale = initScale;
        onDragCompleted.Invoke();
        slot.onItemDropped.Invoke(sceneObject, slot.CheckAllowedObjects(sceneObject));
        draggingObject = null;
    }

    // ---------- where things are ----------

    private float DistanceInWorldUnits(DragNDropPlaceholder slot)
    {
        if (!isInterface)
        {
            var a = transform.position;
            var b = WorldPointOf(slot.transform);
            return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        }
        float ppu = Camera.main is { } camera ? camera.pixelsPerUnit : FallbackPixelsPerUnit;
        return Vector2.Distance(ScreenPoint(), ScreenPointOf(slot.transform)) / (ppu > 0 ? ppu : FallbackPixelsPerUnit);
    }

    /// <summary>This object's pivot on screen, in pixels from the top-left corner.</summary>
    private Vector2 ScreenPoint() => ScreenPointOf(transform);

    private static Vector2 ScreenPointOf(Transform t)
    {
        if (t is RectTransform) return RectLayout.LocalPointToScreenPoint(t, Vector2.Zero);
        if (Camera.main is not { } camera) return Vector2.Zero;
        var s = camera.WorldToScreenPoint(t.position);
        return new Vector2(s.X, camera.pixelHeight - s.Y);
    }

    private static Vector3 WorldPointOf(Transform t)
    {
        if (t is not RectTransform) return t.position;
        if (Camera.main is not { } camera) return Vector3.Zero;
        var p = RectLayout.LocalPointToScreenPoint(t, Vector2.Zero);
        var w = camera.ScreenToWorldPoint(new Vector3(p.X, camera.pixelHeight - p.Y, 0f));
        return new Vector3(w.X, w.Y, 0f);
    }

    /// <summary>Moves an interface object so its pivot is at the screen point (its local position carries the shift).</summary>
    private void PlaceAtScreenPoint(Vector2 screen)
    {
        if (transform is not RectTransform rt || rt.parent is not { } parent) return;
        if (!RectLayout.ScreenPointToLocalPoint(parent, screen, out var local)) return;
        var laidOut = rt.RectIn(RectLayout.GetLocalRect(parent));
        var pivotPoint = new Vector2(laidOut.x + laidOut.width * rt.pivot.X, laidOut.y + laidOut.height * rt.pivot.Y);
        var shift = local - pivotPoint;
        rt.localPosition = new Vector3(shift.X, shift.Y, 0f);
    }

    // Anchors that stretch with the slot would stretch with the whole canvas: keep the size it had on
    // screen while it is out, and its own layout for the slot it settles in.
    private void FreeFromLayout(RectTransform rt, Vector2 size, Vector2 screen)
    {
        _homeAnchorMin = rt.anchorMin;
        _homeAnchorMax = rt.anchorMax;
        _homeSize = rt.sizeDelta;
        _homePosition = rt.anchoredPosition;
        _freedFromLayout = true;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
        PlaceAtScreenPoint(screen);
    }

    private static float Divide(float a, float b) => b == 0 ? a : a / b;
}
