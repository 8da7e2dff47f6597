using Engine;

namespace KissGame.UI;

/// <summary>
/// A world sprite that behaves like a button: it looks pressed while held (smaller, or another picture),
/// raises <see cref="onDown"/> on the press and <see cref="onClick"/> on the release, and looks disabled
/// when it does not react. It needs a 2D collider for the pointer to reach it.
/// </summary>
public class WorldButton : Behaviour, IPointerDownHandler, IPointerClickHandler, IPointerExitHandler
{
    public const float disabledAlpha = 0.5f;

    public bool _interactable = true;
    public Transition transition = Transition.None;
    public Sprite? normalSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
    public float scaleFactor = 0.9f;

    public UiEvent<SceneObject> onDown = new();
    public UiEvent<SceneObject> onClick = new();

    public bool pressed;

    private SpriteRenderer? _sr;
    private System.Numerics.Vector3 _scaleBeforePress, _scalePressed;

    public SpriteRenderer? spriteRenderer => IsAlive(_sr) ? _sr : _sr = GetComponent<SpriteRenderer>();

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            var sr = spriteRenderer;
            if (sr is null) return;
            if (transition == Transition.SpriteSwap && disabledSprite is not null)
                sr.sprite = !value ? disabledSprite : pressed ? pressedSprite : normalSprite;
            else
            {
                sr.color = sr.color.WithAlpha(value ? 1f : disabledAlpha);
            }
        }
    }

    protected override void Awake()
    {
        if (normalSprite is null) normalSprite = spriteRenderer?.sprite;
        if (transition == Transition.SpriteSwap && pressedSprite is null)
            PlatformLog.LogError(sceneObject.name + ": Не указан спрайт нажатого состояния!");
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_interactable) ButtonPress();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // A press that left the button was already released there: only a press still held clicks.
        if (_interactable && pressed) ButtonClick();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (_interactable && pressed) ButtonClick();
    }

    public void ButtonPress()
    {
        pressed = true;
        if (transition == Transition.Scale)
        {
            _scaleBeforePress = transform.localScale;
            transform.localScale = _scalePressed = _scaleBeforePress * scaleFactor;
        }
        else if (transition == Transition.SpriteSwap && spriteRenderer is { } sr) sr.sprite = pressedSprite;
        onDown.Invoke(sceneObject);
    }

    public void ButtonClick()
    {
        pressed = false;
        if (transition == Transition.Scale)
        {
            // Dividing back in floats can miss by a bit; the scale held before the press is the exact one.
            var now = transform.localScale;
            transform.localScale = now == _scalePressed ? _scaleBeforePress : scaleFactor != 0f ? now / scaleFactor : now;
        }
        else if (transition == Transition.SpriteSwap && spriteRenderer is { } sr) sr.sprite = normalSprite;
        onClick.Invoke(sceneObject);
    }
}
