using Engine;

namespace KissGame.UI;

/// <summary>The full screen switch of the settings popup: the same as F11, and it follows F11.</summary>
public sealed class FullScreenToggle : Behaviour
{
    public Toggle? toggle;

    protected override void Start()
    {
        toggle ??= GetComponent<Toggle>();
        if (toggle is null) return;
        toggle.SetIsOnWithoutNotify(Screen.fullScreen);
        toggle.onValueChanged.AddListener(on => Screen.fullScreen = on);
    }

    protected override void Update()
    {
        if (toggle is not null && toggle.isOn != Screen.fullScreen) toggle.SetIsOnWithoutNotify(Screen.fullScreen);
    }
}
