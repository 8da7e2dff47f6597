using System.Numerics;

namespace Engine;

/// <summary>
/// Sends the pointer's doings to what is under it, once a frame after the tweens. The target is the
/// topmost interface graphic that stops the pointer (canvas sort order, then hierarchy order: children
/// over parents, later siblings over earlier ones; a CanvasGroup without blocksRaycasts lets the pointer
/// through), else the topmost enabled 2D collider under it through Camera.main. Each event goes to the
/// first object from the target up its parents that handles it (IPointerDownHandler and the others);
/// enter and exit go to every object the pointer comes onto or leaves. A click is a press and a release
/// on the same object; a press that moves past the drag threshold becomes a drag of the first object up
/// with an IDragHandler (which then takes the press over from a button under it: no click); a drag that
/// ends anywhere still ends, with a drop on what is under the pointer. A collider's object also gets
/// OnMouseDown, OnMouseDrag, OnMouseUp and OnMouseUpAsButton. Where the debug GUI drew a control the
/// pointer meets nothing here, so a press the GUI took does not reach the game.
/// </summary>
public sealed class PointerRouter
{
    private readonly UiSystem _ui;
    private readonly PointerEventData _data = new();
    private readonly List<SceneObject> _hovered = new();
    private SceneObject? _mouseDown;   // the collider object pressed, for OnMouseUp and OnMouseDrag
    private bool _overInterface;

    internal PointerRouter(UiSystem ui) => _ui = ui;

    /// <summary>The router of the running engine, or null before the first canvas or collider.</summary>
    public static PointerRouter? current => UiSystem.Find(EngineHost.Current)?.router;

    /// <summary>Screen pixels a press must move before it becomes a drag.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>The pointer as the handlers last saw it.</summary>
    public PointerEventData pointer => _data;

    /// <summary>True when the pointer was over an interface graphic that stops it (this frame).</summary>
    public bool isPointerOverInterface => _overInterface;

    /// <summary>The object the pointer is over (interface graphic's or collider's), or null.</summary>
    public SceneObject? hoveredObject => _data.pointerEnter;

    private enum PointerEvent { Down, Up, Click, Enter, Exit, InitializeDrag, BeginDrag, Drag, EndDrag, Drop, Scroll }

    internal void Route()
    {
        var host = _ui.host;
        var input = host.input;
        var position = input.pointer;
        _data.delta = position - _data.position;
        _data.position = position;
        _data.button = 0;
        _data.scrollDelta = new Vector2(0, input.scroll);

        Collider2D? collider = null;
        SceneObject? hit = null;
        _overInterface = false;
        var camera = Camera.main;
        if (camera is not null)
        {
            var w = camera.ScreenToWorldPoint(new Vector3(position.X, host.backend.screenHeight - position.Y, 0));
            _data.worldPosition = new Vector2(w.X, w.Y);
        }
        if (!GuiHitZones.Contains(position))
        {
            var graphic = _ui.Raycast(position);
            if (graphic is not null)
            {
                hit = graphic.sceneObject;
                _overInterface = true;
            }
            else if (camera is not null)
            {
                collider = Physics2DWorld.Find(host)?.Topmost(_data.worldPosition);
                hit = collider?.sceneObject;
            }
        }

        Hover(hit);
        bool down = input.Down(KeyCode.Mouse0), up = input.Up(KeyCode.Mouse0);
        if (down) Press(hit, collider);
        if (_data.isPressed && !(down && up)) Move();
        if (_mouseDown is not null && _data.isPressed && !down && !up) SendMouse(_mouseDown, MouseCall.Drag);
        if (up && _data.isPressed) Release(hit, collider);
        if (_data.scrollDelta != Vector2.Zero && hit is not null) Execute(FindHandler(hit, PointerEvent.Scroll), PointerEvent.Scroll);
    }

    // ---------- the parts of a press ----------

    private void Press(SceneObject? hit, Collider2D? collider)
    {
        _data.isPressed = true;
        _data.pressPosition = _data.position;
        _data.eligibleForClick = true;
        _data.useDragThreshold = true;
        _data.dragging = false;
        _data.rawPointerPress = hit;

        var pressed = FindHandler(hit, PointerEvent.Down);
        _data.pointerPress = pressed ?? FindHandler(hit, PointerEvent.Click);
        _data.pointerDrag = FindHandler(hit, PointerEvent.Drag);
        Execute(pressed, PointerEvent.Down);
        Execute(_data.pointerDrag, PointerEvent.InitializeDrag);

        _mouseDown = collider?.sceneObject;
        if (_mouseDown is not null) SendMouse(_mouseDown, MouseCall.Down);
    }

    private void Move()
    {
        var drag = _data.pointerDrag;
        if (drag is null || drag.isDestroyed || _data.delta == Vector2.Zero) return;
        if (!_data.dragging)
        {
            float threshold = _data.useDragThreshold ? dragThreshold : 0f;
            if (Vector2.DistanceSquared(_data.position, _data.pressPosition) < threshold * threshold) return;
            _data.dragging = true;
            Execute(drag, PointerEvent.BeginDrag);
            // A drag of something else (a scroll view under a button) takes the press over: no click.
            if (_data.pointerPress is { } press && press != drag)
            {
                Execute(press, PointerEvent.Up);
                _data.eligibleForClick = false;
                _data.pointerPress = null;
                _data.rawPointerPress = null;
            }
        }
        Execute(drag, PointerEvent.Drag);
    }

    private void Release(SceneObject? hit, Collider2D? collider)
    {
        var press = _data.pointerPress;
        Execute(press, PointerEvent.Up);
        if (press is not null && _data.eligibleForClick && FindHandler(hit, PointerEvent.Click) == press)
            Execute(press, PointerEvent.Click);
        if (_data.dragging && _data.pointerDrag is { } drag)
        {
            Execute(FindHandler(hit, PointerEvent.Drop), PointerEvent.Drop);
            Execute(drag, PointerEvent.EndDrag);
        }
        _data.isPressed = false;
        _data.dragging = false;
        _data.pointerPress = null;
        _data.rawPointerPress = null;
        _data.pointerDrag = null;

        var mouseDown = _mouseDown;
        _mouseDown = null;
        if (mouseDown is not null)
        {
            SendMouse(mouseDown, MouseCall.Up);
            if (collider is not null && collider.sceneObject == mouseDown) SendMouse(mouseDown, MouseCall.UpAsButton);
        }
    }

    // Enter and exit go to each object between the old and new target and their nearest common parent.
    private void Hover(SceneObject? target)
    {
        var old = _data.pointerEnter;
        if (target == old) return;
        // A hovered object destroyed (a scene change, a closed popup) cannot be walked from: start afresh.
        if (old is { isDestroyed: true }) old = null;
        if (target is null || old is null)
        {
            for (int i = 0; i < _hovered.Count; i++) Execute(_hovered[i], PointerEvent.Exit);
            _hovered.Clear();
            _data.pointerEnter = null;
            if (target is null) return;
        }
        var common = old is null ? null : CommonParent(old, target);
        if (old is not null)
        {
            for (var t = old.transform; t is not null && t.sceneObject != common; t = t.parent)
            {
                Execute(t.sceneObject, PointerEvent.Exit);
                _hovered.Remove(t.sceneObject);
            }
        }
        _data.pointerEnter = target;
        for (var t = target.transform; t is not null && t.sceneObject != common; t = t.parent)
        {
            Execute(t.sceneObject, PointerEvent.Enter);
            _hovered.Add(t.sceneObject);
        }
    }

    private static SceneObject? CommonParent(SceneObject a, SceneObject b)
    {
        for (var x = a.transform; x is not null; x = x.parent)
            for (var y = b.transform; y is not null; y = y.parent)
                if (x == y) return x.sceneObject;
        return null;
    }

    // ---------- finding and calling handlers ----------

    /// <summary>The first object from `from` up its parents with an enabled component handling the event.</summary>
    private static SceneObject? FindHandler(SceneObject? from, PointerEvent kind)
    {
        if (from is null || from.isDestroyed) return null;
        for (var t = from.transform; t is not null; t = t.parent)
            if (Handles(t.sceneObject, kind)) return t.sceneObject;
        return null;
    }

    private static bool Handles(SceneObject so, PointerEvent kind)
    {
        var components = so.components;
        for (int i = 0; i < components.Count; i++)
            if (IsHandler(components[i], kind) && components[i].isActiveAndEnabled) return true;
        return false;
    }

    private static bool IsHandler(Behaviour c, PointerEvent kind) => kind switch
    {
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        PointerEvent.Click => c is IPointerClickHandler,
        PointerEvent.Enter => c is IPointerEnterHandler,
        PointerEvent.Exit => c is IPointerExitHandler,
        PointerEvent.InitializeDrag => c is IInitializePotentialDragHandler,
        PointerEvent.BeginDrag => c is IBeginDragHandler,
        PointerEvent.Drag => c is IDragHandler,
        PointerEvent.EndDrag => c is IEndDragHandler,
        PointerEvent.Drop => c is IDropHandler,
        PointerEvent.Scroll => c is IScrollHandler,
        _ => false,
    };

    /// <summary>Calls the event on every enabled component of the object that handles it; one that throws is logged and the rest still run.</summary>
    private void Execute(SceneObject? target, PointerEvent kind)
    {
        if (target is null || target.isDestroyed) return;
        var components = target.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!IsHandler(c, kind) || !c.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerEvent.Down: ((IPointerDownHandler)c).OnPointerDown(_data); break;
                    case PointerEvent.Up: ((IPointerUpHandler)c).OnPointerUp(_data); break;
                    case PointerEvent.Click: ((IPointerClickHandler)c).OnPointerClick(_data); break;
                    case PointerEvent.Enter: ((IPointerEnterHandler)c).OnPointerEnter(_data); break;
                    case PointerEvent.Exit: ((IPointerExitHandler)c).OnPointerExit(_data); break;
                    case PointerEvent.InitializeDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(_data); break;
                    case PointerEvent.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(_data); break;
                    case PointerEvent.Drag: ((IDragHandler)c).OnDrag(_data); break;
                    case PointerEvent.EndDrag: ((IEndDragHandler)c).OnEndDrag(_data); break;
                    case PointerEvent.Drop: ((IDropHandler)c).OnDrop(_data); break;
                    case PointerEvent.Scroll: ((IScrollHandler)c).OnScroll(_data); break;
                }
            }
            catch (Exception e) { _ui.host.lifecycle.ReportException(e, c, kind.ToString()); }
        }
    }

    private enum MouseCall { Down, Up, UpAsButton, Drag }

    private void SendMouse(SceneObject target, MouseCall call)
    {
        if (target.isDestroyed) return;
        var components = target.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                switch (call)
                {
                    case MouseCall.Down: c.CallOnMouseDown(); break;
                    case MouseCall.Up: c.CallOnMouseUp(); break;
                    case MouseCall.UpAsButton: c.CallOnMouseUpAsButton(); break;
                    case MouseCall.Drag: c.CallOnMouseDrag(); break;
                }
            }
            catch (Exception e) { _ui.host.lifecycle.ReportException(e, c, "OnMouse" + call); }
        }
    }
}
