using Engine;

namespace KissGame.UI;

/// <summary>Raises <see cref="onKeyPresssed"/> in the frame a given key, or any key but a mouse button, goes down.</summary>
public class KeyboardKeyEvent : Behaviour
{
    public bool anyKey;
    public KeyCode keyCode = KeyCode.None;
    public UiEvent onKeyPresssed = new();

    protected override void Update()
    {
        if (anyKey)
        {
            if (Input.anyKeyDown && !Input.GetMouseButtonDown(0) && !Input.GetMouseButtonDown(1) && !Input.GetMouseButtonDown(2))
                onKeyPresssed.Invoke();
        }
        else if (Input.GetKeyDown(keyCode)) onKeyPresssed.Invoke();
    }
}
