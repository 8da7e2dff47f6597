using Engine;
using KissGame.Shell;

namespace KissGame.UI;

/// <summary>Gives the loading popup on the same object its loading text in the player's language.</summary>
public sealed class LoadingPopupLocalizedText : Behaviour
{
    public string key = "loading";

    private LoadingPopup? _popup;

    protected override void Awake()
    {
        _popup = GetComponent<LoadingPopup>();
        if (_popup is null)
            PlatformLog.LogWarning($"LoadingPopupLocalizedText on '{sceneObject.path}' has no LoadingPopup beside it; put it on the loading popup.");
        Apply();
    }

    // The language may have changed while the popup was hidden.
    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (_popup is null || string.IsNullOrEmpty(key)) return;
        string text = Localization.GetText(key);
        if (text == _popup.loadingText) return;
        _popup.loadingText = text;
        // A label written in the old language shows the new one at once, at the bar's progress.
        if (IsAlive(_popup.progressBar)) _popup.SetProgress(_popup.progressBar.value);
    }
}
